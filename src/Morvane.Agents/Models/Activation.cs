namespace Morvane.Agents;

/// <summary>The function a dense layer applies to its weighted sums.</summary>
public enum Activation
{
    /// <summary>No function: the weighted sum itself (the usual output layer).</summary>
    Identity,
    Tanh,
    Relu,
}
