using System.Reflection;

namespace Tavlo.Game.Tests;

public sealed class ContentPathsTests
{
    public static TheoryData<string, string> Paths()
    {
        var rows = new TheoryData<string, string>();
        foreach (var field in typeof(ContentPaths).GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.IsLiteral))
            rows.Add(field.Name, (string)field.GetRawConstantValue()!);
        return rows;
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public void EveryContentPathIsInTheBuiltContent(string name, string path)
    {
        string[] roots = [Path.Combine(LoadingWorld.Built, "Resources"), Path.Combine(LoadingWorld.Built, "StreamingAssets")];
        bool found = roots.Any(root => path.EndsWith('/') ? Directory.Exists(Path.Combine(root, path)) : File.Exists(Path.Combine(root, path)));
        Assert.True(found, $"{name} = \"{path}\" is not in the built content");
    }
}
