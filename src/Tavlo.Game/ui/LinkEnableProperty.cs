using Tavlo.Engine.Objects;

namespace Tavlo.Game;

/// <summary>Keeps another object shown exactly while its own object is shown. No scene of the game places it.</summary>
public class LinkEnableProperty : Behaviour
{
    public GameObject? mObjLinked;

    protected override void OnEnable() => mObjLinked?.SetActive(true);

    protected override void OnDisable()
    {
        if (mObjLinked is { IsDestroyed: false })
            mObjLinked.SetActive(false);
    }
}
