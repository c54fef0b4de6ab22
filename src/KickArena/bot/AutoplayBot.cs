namespace KickArena.Bot;

/// <summary>The bot of an autoplayed game scene: its hand on the stick and its score.</summary>
/// <param name="Caller">The input caller that steers.</param>
/// <param name="Report">The levels played and their summary lines.</param>
public sealed record AutoplayBot(BotCaller Caller, BotLevelReport Report);
