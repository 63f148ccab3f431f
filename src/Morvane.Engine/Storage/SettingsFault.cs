/*
 * Turns the exception that stopped a settings write into the short reason SqliteSettingsStore
 * keeps as its fault and logs.
 */
using Microsoft.Data.Sqlite;

namespace Morvane.Engine;

/// <summary>Why the settings could not be written, in words a player can act on.</summary>
internal static class SettingsFault
{
    /// <summary>
    /// Used without an exception, since a commit to a file deleted under the store can succeed and
    /// leave nothing to describe.
    /// </summary>
    public const string Deleted = "the file or its folder was deleted";

    public static string Describe(Exception e) => e switch
    {
        SqliteException sqlite => Describe(sqlite),
        SettingsInUseException => "another copy of the game took the profile",
        UnauthorizedAccessException => "this user may not write there (" + e.Message + ")",
        _ => e.Message,
    };

    private static string Describe(SqliteException e)
    {
        const int busy = 5, locked = 6, readOnly = 8, ioError = 10, full = 13, cantOpen = 14;
        // An extended code keeps its primary code in the low byte and the detail above it, giving
        // 778 and 1034 here.
        const int ioErrorWrite = ioError | (3 << 8), ioErrorFsync = ioError | (4 << 8);
        if (e.SqliteExtendedErrorCode is ioErrorWrite or ioErrorFsync)
            return "the disk refused the write (read-only, or failing)";
        // The mask turns 778 into plain 10, so the extended codes must be tested before it.
        return (e.SqliteErrorCode & 0xFF) switch
        {
            full => "the disk is full",
            readOnly => "the disk or the folder is read-only",
            busy or locked => "another program holds the file locked",
            cantOpen => "the file cannot be opened (" + e.Message + ")",
            ioError => "the disk refused the write (" + e.Message + ")",
            _ => e.Message,
        };
    }
}
