namespace Morvane.Engine;

/// <summary>Names of the three stored kinds, for warnings.</summary>
internal static class SettingKinds
{
    public static string Name(object value) => value switch
    {
        int => "int",
        float => "float",
        string => "string",
        _ => value.GetType().Name,
    };
}
