namespace Morvane.Engine;

/// <summary>What a camera does to its viewport before drawing.</summary>
public enum CameraClearFlags
{
    /// <summary>Fill the viewport with the background colour.</summary>
    SolidColor,

    /// <summary>Draw over what earlier cameras drew (overlays).</summary>
    Nothing,
}
