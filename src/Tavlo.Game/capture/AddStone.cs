using Tavlo.Engine.Input;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Scenes;

namespace Tavlo.Game;

/// <summary>Development aid: while the space bar is held, a bare stone appears at this object every frame.</summary>
public class AddStone : Behaviour
{
    public Template? stone;

    protected override void Update()
    {
        if (stone is null || !Engine.Input.GetKey(Key.Space))
            return;
        var go = Engine.Instantiate(stone);
        go.Transform.Position = Transform.Position;
        go.Transform.Rotation = Transform.Rotation;
    }
}
