namespace Tavlo.Game;

/// <summary>The same show-time zoom, placed on the event warning's panels.</summary>
public class ZoomInActionWarning : ZoomInAction;
