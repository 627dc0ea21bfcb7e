namespace QxSdk.Api;

/// <summary>Answers a value the SDK asks the game for (the player's level, coins); null or empty when the game has none.</summary>
public delegate string? DataEventHandler(object sender, EventArgs e);
