namespace Morvane.Desktop;

/// <summary>
/// Counts the draw calls raylib's batcher issues for a stream of quads: a new call when the
/// texture changes, when the vertex buffer is full, and whenever the batch is flushed (a scissor
/// change between cameras). Mirrors rlgl's limits of 8192 quads per buffer and 256 calls per batch.
/// </summary>
internal sealed class BatchCounter
{
    public const int QuadsPerBuffer = 8192;
    public const int CallsPerBatch = 256;

    private int texture = -1;
    private int quadsInBuffer;
    private int callsInBatch;
    private bool open;

    public int DrawCalls { get; private set; }

    public int TextureSwitches { get; private set; }

    public int Quads { get; private set; }

    public void Reset()
    {
        DrawCalls = 0;
        TextureSwitches = 0;
        Quads = 0;
        Flush();
        texture = -1;
    }

    /// <summary>One quad drawn from <paramref name="textureId"/>.</summary>
    public void Quad(int textureId)
    {
        Quads++;
        if (quadsInBuffer >= QuadsPerBuffer)
            Flush();
        if (textureId != texture)
        {
            if (texture != -1)
                TextureSwitches++;
            texture = textureId;
            StartCall();
        }
        else if (!open)
        {
            StartCall();
        }
        quadsInBuffer++;
    }

    /// <summary>The batch is drawn and emptied; the next quad starts a new call.</summary>
    public void Flush()
    {
        quadsInBuffer = 0;
        callsInBatch = 0;
        open = false;
    }

    private void StartCall()
    {
        if (callsInBatch >= CallsPerBatch)
            Flush();
        DrawCalls++;
        callsInBatch++;
        open = true;
    }
}
