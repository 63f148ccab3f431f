namespace Morvane.Soak;

/// <summary>What the scripted player did: matches by mode, how deaths and revives went, results.</summary>
public sealed class SoakTally
{
    public readonly int[] matchesByMode = new int[3];
    public int naturalDeaths;
    public int forcedDeaths;
    public int revivesFree;
    public int revivesCoin;
    public int revivesVideo;
    public int revivesDeclined;
    public int reviveTimeouts;
    public int results;
    public int videosWatched;
    public int videosUnavailable;
    public int turnsBoughtByVideo;
    public int festivalByVideo;
    public int giftsClaimed;
    public int popupsClosed;

    public int matches => matchesByMode.Sum();

    public int revives => revivesFree + revivesCoin + revivesVideo;
}
