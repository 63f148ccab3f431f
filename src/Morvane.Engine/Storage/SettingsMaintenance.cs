namespace Morvane.Engine;

/// <summary>
/// Gives the settings store its turn at the start of every frame, so changes that wait for the disk
/// are stored (and a deleted file written again) even while the game writes nothing.
/// </summary>
internal sealed class SettingsMaintenance : IFrameSystem
{
    private readonly SqliteSettingsStore store;

    public SettingsMaintenance(SqliteSettingsStore store)
    {
        this.store = store;
    }

    public void Run() => store.Maintain();
}
