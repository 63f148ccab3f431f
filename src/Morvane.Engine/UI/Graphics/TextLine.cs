namespace Morvane.Engine;

/// <summary>One laid-out line: where it starts in the text, how long it is, its width and its own string.</summary>
internal readonly record struct TextLine(int start, int length, float width, string text);
