namespace Tavlo.Game;

/// <summary>Ready once the title or the loading scene has run in this process; scenes opened any other way go through loading first.</summary>
public class AppModel : BaseModel<AppModel>
{
    public override void init() => m_IsOK = true;
}
