/*
 * Serves as the loader tests' asset, with one rule per field.
 */
namespace Morvane.Tests.Content;

public sealed class SampleAsset : IConfigAsset
{
    public float speed;
    public string[] names = Array.Empty<string>();
    public Vector2 limit;

    public void Validate(ConfigCheck check)
    {
        check.Positive(speed, "speed");
        check.NotEmpty(names, "names");
        // Equal bounds pass; X 3 with Y 1 fails.
        check.Require(limit.Y >= limit.X, "limit", "Y must not be below X");
    }
}
