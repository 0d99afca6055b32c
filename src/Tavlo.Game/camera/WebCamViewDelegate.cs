namespace Tavlo.Game;

/// <summary>A camera view's callback to its scene.</summary>
public delegate void WebCamViewDelegate();
