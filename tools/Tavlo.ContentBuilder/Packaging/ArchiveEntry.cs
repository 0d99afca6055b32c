namespace Tavlo.ContentBuilder.Packaging;

/// <summary>One archive of the resource configuration: key, file name, built in or downloaded.</summary>
public sealed record ArchiveEntry(string Key, string FileName, bool InResources);
