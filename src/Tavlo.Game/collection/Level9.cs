namespace Tavlo.Game;

/// <summary>The tap prompt of the level-up popup's variant for level 9, where continuous throwing unlocks.</summary>
public class Level9 : LevelUpPrompt;
