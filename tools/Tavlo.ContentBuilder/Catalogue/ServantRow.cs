namespace Tavlo.ContentBuilder.Catalogue;

/// <summary>One row of content/servants.tsv: the catalogue values as the game reads them.</summary>
public sealed record ServantRow(int Id, string Rate, string Type, string Name, string Yomi, string ShortName, string PosX, string PosY, string Description)
{
    /// <summary>The rate shown in the game: "-" in the file is the special servant.</summary>
    public string DisplayRate => Rate == "-" ? "Ysmere" : Rate;

    /// <summary>The description with its two-character "\n" sequences turned into line breaks.</summary>
    public string DescriptionText => Description.Replace("\\n", "\n");
}
