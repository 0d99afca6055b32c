/*
 * Loads the servant table from tab-separated text, validates it and writes it out again as
 * '|'-separated text. Read maps the columns by header name, builds the rows and passes them to
 * Check, so it returns a list only when every rule holds. Malformed lines stop Read at once, while
 * Check gathers all broken rules into one exception. ToCatalogueText does no checking and relies
 * on rows that have passed Check.
 */
using System.Globalization;
using System.Text;

namespace Tavlo.ContentBuilder.Catalogue;

/// <summary>Reads and checks content/servants.tsv and writes the catalogue text the game parses.</summary>
public static class ServantSource
{
    /// <summary>
    /// The order matters twice: Read passes the values to ServantRow by these positions, and
    /// ToCatalogueText writes this header above values in the same order. Change all three
    /// together.
    /// </summary>
    public static readonly string[] Columns = ["id", "rate", "type", "name", "yomi", "S_name", "posX", "posY", "description"];

    public static readonly HashSet<string> Rates = ["SSR", "SR", "R", "UC", "C", "-"];

    public static readonly HashSet<string> Classes = ["Velk", "Orrim", "Tasse", "Brune", "Quill", "Sorrel", "Harrow", "Lisk", "Morrow", "Pell"];

    public static readonly int[] SecretIds = [163, 164, 165];

    /// <summary>Ids the game relies on: the tutorial servant, the two placement anchors and the two placed rows.</summary>
    public static readonly int[] RequiredIds = [1, 77, 92, 156, 159];

    public static IReadOnlyList<ServantRow> Read(string path)
    {
        string[] lines = File.ReadAllLines(path, Encoding.UTF8);
        if (lines.Length == 0)
            throw new InvalidDataException($"{path}: empty");
        string[] header = lines[0].Split('\t');
        // Positions come from the header, so the source may order its columns freely and hold
        // extra ones. A name that is absent gives -1, which the loop below rejects.
        int[] index = [.. Columns.Select(name => Array.IndexOf(header, name))];
        for (int i = 0; i < Columns.Length; i++)
        {
            if (index[i] < 0)
                throw new InvalidDataException($"{path}: no column \"{Columns[i]}\"");
        }
        var rows = new List<ServantRow>();
        for (int n = 1; n < lines.Length; n++)
        {
            // Blank lines are skipped, yet n still counts them, so n + 1 in the messages is the
            // line number an editor shows.
            if (lines[n].Length == 0)
                continue;
            string[] v = lines[n].Split('\t');
            if (v.Length != header.Length)
                throw new InvalidDataException($"{path}:{n + 1}: {v.Length} values, the header has {header.Length}");
            // NumberStyles.None accepts digits alone: "+5", "-5" and " 5" are all refused.
            if (!int.TryParse(v[index[0]], NumberStyles.None, CultureInfo.InvariantCulture, out int id))
                throw new InvalidDataException($"{path}:{n + 1}: bad id \"{v[index[0]]}\"");
            rows.Add(new ServantRow(id, v[index[1]], v[index[2]], v[index[3]], v[index[4]], v[index[5]], v[index[6]], v[index[7]], v[index[8]]));
        }
        Check(rows, path);
        return rows;
    }

    /// <summary>The rules the game's catalogue and level table rely on; a broken source stops the build.</summary>
    public static void Check(IReadOnlyList<ServantRow> rows, string path)
    {
        // Problems are collected rather than thrown one by one, so a single run reports everything
        // to correct.
        var problems = new List<string>();
        if (rows.Count != 159)
            problems.Add($"{rows.Count} rows, 159 expected");
        foreach (var dup in rows.GroupBy(r => r.Id).Where(g => g.Count() > 1))
            problems.Add($"id {dup.Key} appears {dup.Count()} times");
        // The 159 rows are 156 ordinary ones plus the three secret ids. Ordinary ids may run to
        // 162, so with no duplicates six numbers in that range stay unused.
        var ordinary = rows.Where(r => !SecretIds.Contains(r.Id)).ToList();
        if (ordinary.Count != 156 || ordinary.Any(r => r.Id < 1 || r.Id > 162))
            problems.Add("156 ordinary rows with ids 1 to 162 expected");
        foreach (int id in SecretIds.Concat(RequiredIds).Where(id => rows.All(r => r.Id != id)))
            problems.Add($"id {id} is missing");
        if (rows.Count(r => r.Rate == "-") != 1)
            problems.Add("exactly one row must have the rate \"-\"");
        foreach (var row in rows)
        {
            if (!Rates.Contains(row.Rate))
                problems.Add($"id {row.Id}: unknown rate \"{row.Rate}\"");
            if (!Classes.Contains(row.Type))
                problems.Add($"id {row.Id}: unknown class \"{row.Type}\"");
            if (row.Name.Length == 0 || row.Yomi.Length == 0 || row.ShortName.Length == 0 || row.Description.Length == 0)
                problems.Add($"id {row.Id}: an empty text");
            // The output has no escaping, so a '|' inside a value would shift every later column
            // of its row.
            if (new[] { row.Name, row.Yomi, row.ShortName, row.Description, row.PosX, row.PosY }.Any(s => s.Contains('|')))
                problems.Add($"id {row.Id}: a value holds '|'");
            // The parsed numbers are discarded; the positions stay text and reach the catalogue
            // exactly as written in the source.
            if (!float.TryParse(row.PosX, NumberStyles.Float, CultureInfo.InvariantCulture, out _)
                || !float.TryParse(row.PosY, NumberStyles.Float, CultureInfo.InvariantCulture, out _))
                problems.Add($"id {row.Id}: posX/posY are not numbers");
        }
        var missingClasses = Classes.Where(c => rows.All(r => r.Type != c)).ToList();
        if (missingClasses.Count > 0)
            problems.Add("classes without a servant: " + string.Join(", ", missingClasses));
        if (problems.Count > 0)
            throw new InvalidDataException($"{path}:\n  " + string.Join("\n  ", problems));
    }

    /// <summary>The plain catalogue: a '|' header and one line per row, in the source's order.</summary>
    public static string ToCatalogueText(IReadOnlyList<ServantRow> rows)
    {
        // Descriptions keep their two-character "\n" sequences here, so each row stays on one
        // line.
        var text = new StringBuilder();
        text.Append(string.Join('|', Columns)).Append('\n');
        foreach (var r in rows)
            text.Append(string.Join('|', r.Id.ToString(CultureInfo.InvariantCulture), r.Rate, r.Type, r.Name, r.Yomi, r.ShortName, r.PosX, r.PosY, r.Description)).Append('\n');
        return text.ToString();
    }
}
