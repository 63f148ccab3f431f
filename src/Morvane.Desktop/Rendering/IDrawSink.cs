namespace Morvane.Desktop;

/// <summary>Where a frame's draw lists go: the window, or a recorder in tests.</summary>
internal interface IDrawSink
{
    /// <summary>Size of the drawing surface in pixels.</summary>
    int ScreenWidth { get; }

    int ScreenHeight { get; }

    void BeginFrame();

    /// <summary>Fills the whole surface, for frames without any camera.</summary>
    void ClearScreen(Color color);

    /// <summary>Draws one camera's sorted list.</summary>
    void DrawCamera(DrawListBuilder list);

    /// <summary>Draws the UI over everything, in list order.</summary>
    void DrawUI(UIDrawList list);

    /// <summary>What was submitted since <see cref="BeginFrame"/>.</summary>
    RenderStats EndFrame();
}
