namespace Morvane.ArenaLoad;

/// <summary>How the load's players answer a revive offer: one in two take it while any are left.</summary>
public static class ReviveChoice
{
    public static void Answer(ArenaClient client, DeathNotice notice, Random random)
    {
        if (notice.revivesLeft > 0 && random.Next(2) == 0)
            client.RequestRevive();
        else
            client.Decline();
    }
}
