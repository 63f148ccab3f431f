namespace Morvane;

/// <summary>How a remote value is read: a whole number, a decimal number or text.</summary>
public enum RemoteValueKind
{
    Int,
    Float,
    Text,
}
