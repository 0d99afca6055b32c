namespace Tavlo.Game;

/// <summary>The same show-time zoom, placed on the event warning's panels. No scene of the game places it.</summary>
public class ZoomInActionWarning : ZoomInAction;
