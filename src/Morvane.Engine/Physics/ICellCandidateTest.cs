namespace Morvane.Engine;

/// <summary>
/// What a walk over grid cells does with each collider it meets that lies on its layers and
/// overlaps its area (once per walk), given by one of its grid entries.
/// </summary>
internal interface ICellCandidateTest
{
    /// <summary>Tests one candidate; false stops the walk.</summary>
    bool Take(in GridEntry entry);
}
