namespace KickArena.Ads;

/// <summary>How a rewarded video ended, as told to the one who asked for it.</summary>
public enum ShowResult
{
    Failed = 0,
    Skipped = 1,
    Finished = 2,
}
