namespace Tavlo.Game;

/// <summary>The tap prompt of the level-up popup's normal variant.</summary>
public class LevelUpNormal : LevelUpPrompt;
