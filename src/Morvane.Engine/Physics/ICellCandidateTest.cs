namespace Morvane.Engine;

/// <summary>
/// What a walk over grid cells does with each collider it meets that lies on its layers and
/// overlaps its area (once per walk), named by its mirror slot.
/// </summary>
internal interface ICellCandidateTest
{
    /// <summary>Tests one candidate; false stops the walk.</summary>
    bool Take(int slot);
}
