namespace Tavlo.Game;

/// <summary>One row of the servant catalogue.</summary>
public class ServantInfo
{
    public int id;
    public float posX;
    public float posY;
    /// <summary>"SSR", "SR", "R", "UC", "C", or "Ysmere" for the row the file marks "-".</summary>
    public string rate = "";
    public string name = "";
    public string yomi = "";
    public string S_name = "";
    public string type = "";
    public string description = "";
}
