namespace Morvane.Training;

/// <summary>Who steers the bots of an arena.</summary>
public enum DriverKind
{
    /// <summary>A trained model (ONNX file).</summary>
    Model,

    /// <summary>The scripted teacher.</summary>
    Teacher,

    /// <summary>Action 0 on every decision: keep the heading.</summary>
    Straight,

    /// <summary>Uniform actions in −1..1.</summary>
    Random,

    /// <summary>The teacher with probability beta, else the model (imitation rounds); every decision is labelled by the teacher.</summary>
    Mixture,

    /// <summary>The model's action plus Gaussian noise (reinforcement rollouts); recorded bots are also labelled by the teacher.</summary>
    Explore,
}
