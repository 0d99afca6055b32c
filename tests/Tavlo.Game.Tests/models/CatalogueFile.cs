using System.Text;
using Tavlo.Engine.Platform;

namespace Tavlo.Game.Tests;

/// <summary>Writes an encrypted servant catalogue where the game reads it, for small hand-made fixtures.</summary>
internal static class CatalogueFile
{
    public const string Header = "id|posX|posY|rate|yomi|name|S_name|type|description";

    public static string Path(AppFolders folders) => System.IO.Path.Combine(folders.Resources, "_Configs", "servant_config");

    public static void WriteText(AppFolders folders, string text)
    {
        string path = Path(folders);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, EncryptUtils.encryptAES(Encoding.UTF8.GetBytes(text)));
    }

    public static void Write(AppFolders folders, params string[] rows) => WriteText(folders, string.Join("\n", [Header, .. rows]));

    public static string Row(int id, string rate, string type, string yomi, string description = "説明")
        => $"{id}|0.5|-0.25|{rate}|{yomi}|名前{id}|短{id}|{type}|{description}";
}
