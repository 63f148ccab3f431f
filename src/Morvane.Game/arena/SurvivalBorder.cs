using System.Collections;

namespace Morvane;

/// <summary>
/// The shrinking border of a survival match: each stage waits, then moves all four sides
/// symmetrically toward the origin, from 80 × 80 down to the configured last size.
/// </summary>
public sealed class SurvivalBorder
{
    private const float StartHalfSize = 80;
    private static readonly WaitForEndOfFrame EndOfFrame = new();

    private readonly GamePlayManager match;

    public SurvivalBorder(GamePlayManager match) => this.match = match;

    /// <summary>The half-size after stage <paramref name="stagesLeft"/> of <paramref name="stages"/> is done.</summary>
    public static Vector2 HalfSizeAfter(Vector2 minBo, int stagesLeft, int stages)
    {
        var f = Mathf.Clamp01(stages <= 0 ? 0 : stagesLeft / (float)stages);
        return new Vector2(minBo.X + (StartHalfSize - minBo.X) * f, minBo.Y + (StartHalfSize - minBo.Y) * f);
    }

    /// <summary>The routine of one survival match, from its set-up to its last stage.</summary>
    public IEnumerator UpdateSurvivalBo()
    {
        var config = match.survivalModeConfig;
        match.numberBo = config.numberBo;
        var pos = new Vector2(StartHalfSize, StartHalfSize);
        while (match.numberBo > 0)
        {
            match.numberBo -= 1;
            match.timeWait = config.timeWait;
            match.timeBo = config.timeBo;
            var last = pos;
            pos = HalfSizeAfter(config.minBo, match.numberBo, config.numberBo);
            while (match.timeWait > 0)
            {
                yield return EndOfFrame;
                match.timeWait -= Time.deltaTime;
                match.timeWaitPercent = match.timeWait / config.timeWait;
            }
            while (match.timeBo > 0)
            {
                yield return EndOfFrame;
                match.timeBo -= Time.deltaTime;
                match.timeBoPercent = match.timeBo / config.timeBo;
                Shrink(pos, last, match.timeBoPercent);
            }
        }
    }

    private void Shrink(Vector2 pos, Vector2 last, float percentLeft)
    {
        var halfWidth = Mathf.Lerp(pos.X, last.X, percentLeft);
        var halfHeight = Mathf.Lerp(pos.Y, last.Y, percentLeft);
        match.minX = -halfWidth;
        match.maxX = halfWidth;
        match.minY = -halfHeight;
        match.maxY = halfHeight;
        match.UpdateBorder();
    }
}
