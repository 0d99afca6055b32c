namespace Tavlo.Game.Tests;

/// <summary>
/// One whole content build from the sources, made by the builder program into a folder of its own
/// and shared by the tests that read a whole build (the bytes, the movie, the sounds), so that the
/// minute it takes is spent once.
/// </summary>
public sealed class FreshContentBuild : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("tavlo-content-build-").FullName;

    public FreshContentBuild()
    {
        (ExitCode, Log) = ContentBuilderRun.Run("--content", ContentBuilderRun.ContentDir, "--out", Output, "--force");
    }

    /// <summary>The build's folder: Resources/, StreamingAssets/ and server/, as in artifacts/content.</summary>
    public string Output => Path.Combine(_root, "content");

    public int ExitCode { get; }

    public string Log { get; }

    /// <summary>Fails the calling test with the builder's log unless the build succeeded.</summary>
    public void AssertBuilt() => Assert.True(ExitCode == 0, "the content build failed:\n" + Log);

    public void Dispose() => Directory.Delete(_root, recursive: true);
}
