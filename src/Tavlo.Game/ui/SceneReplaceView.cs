using Tavlo.Engine.Objects;

namespace Tavlo.Game;

/// <summary>The root behaviour of a transition cover: it runs the transition task, so the task lives exactly as long as the cover.</summary>
public class SceneReplaceView : Behaviour;
