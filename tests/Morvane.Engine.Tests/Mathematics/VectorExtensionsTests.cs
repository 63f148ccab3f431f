/*
 * Checks normalizing, rotating and converting vectors between two and three dimensions. Rotation
 * is tested against worked values and also against Mathf.SignedAngle, so both must keep the same
 * direction and unit.
 */
namespace Morvane.Engine.Tests.Mathematics;

public class VectorExtensionsTests
{
    [Fact]
    public void Normalized_gives_unit_vectors_and_zero_for_zero()
    {
        Assert.Equal(Vector2.Zero, Vector2.Zero.Normalized());
        // A vector this short, about 1.4e-7, counts as zero instead of being stretched to length
        // 1.
        Assert.Equal(Vector2.Zero, new Vector2(1e-7f, -1e-7f).Normalized());
        Assert.Equal(Vector3.Zero, Vector3.Zero.Normalized());
        var unit = new Vector2(3f, 4f).Normalized();
        Assert.Equal(0.6f, unit.X, 6);
        Assert.Equal(0.8f, unit.Y, 6);
        Assert.Equal(1f, new Vector3(0f, -2f, 2f).Normalized().Length(), 6);
    }

    /// <summary>
    /// Length is kept: turning (0, 2) by 45 degrees gives x = -2 * sin 45 = -1.414 and y = 2 * cos
    /// 45 = 1.414.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 90f, 0f, 1f)]
    [InlineData(1f, 0f, -90f, 0f, -1f)]
    [InlineData(0f, 1f, 180f, 0f, -1f)]
    [InlineData(0f, 2f, 45f, -1.4142135f, 1.4142135f)]
    [InlineData(3f, 4f, 360f, 3f, 4f)]
    public void Rotate_turns_counter_clockwise_by_degrees(float x, float y, float degrees, float expectedX, float expectedY)
    {
        var turned = new Vector2(x, y).Rotate(degrees);
        Assert.Equal(expectedX, turned.X, 5);
        Assert.Equal(expectedY, turned.Y, 5);
    }

    /// <summary>
    /// Each angle lies between -180 and 180; a larger turn would come back from SignedAngle as its
    /// shorter equivalent.
    /// </summary>
    [Theory]
    [InlineData(25f)]
    [InlineData(-170f)]
    [InlineData(179f)]
    [InlineData(-3.75f)]
    public void Rotate_and_SignedAngle_agree(float degrees)
    {
        var heading = new Vector2(0.28f, -0.96f);
        Assert.Equal(degrees, Mathf.SignedAngle(heading, heading.Rotate(degrees)), 3);
    }

    [Fact]
    public void Converts_between_the_plane_and_world_positions()
    {
        Assert.Equal(new Vector2(1f, 2f), new Vector3(1f, 2f, 3f).ToVector2());
        // Going to the plane drops z, so the way back needs one supplied, and it is 0 unless
        // given.
        Assert.Equal(new Vector3(1f, 2f, 0f), new Vector2(1f, 2f).ToVector3());
        Assert.Equal(new Vector3(1f, 2f, -5f), new Vector2(1f, 2f).ToVector3(-5f));
    }
}
