using Tavlo.ContentBuilder.Catalogue;
using Tavlo.ContentBuilder.Drawing;
using Tavlo.Settings;

namespace Tavlo.ContentBuilder;

public static class Program
{
    public static int Main(string[] args)
    {
        BuildOptions options;
        try
        {
            options = BuildOptions.Parse(args, BuildOptions.FindRepoRoot(Directory.GetCurrentDirectory()));
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("Tavlo.ContentBuilder: " + e.Message);
            Console.Error.WriteLine(BuildOptions.Usage);
            return 2;
        }
        try
        {
            if (options.ContactSheet is { } sheet)
            {
                var rows = ServantSource.Read(Path.Combine(options.ContentDir, "servants.tsv"));
                File.WriteAllBytes(sheet, ContactSheet.Draw(ContactSheet.Pick(rows)));
                Console.WriteLine("Contact sheet written: " + sheet);
                return 0;
            }
            var settings = TavloSettings.Load();
            using var outputLock = OutputLock.Acquire(options.OutDir, TimeSpan.FromMinutes(10));
            string fingerprint = Fingerprint.Compute(options, settings);
            if (!options.Force && Fingerprint.IsCurrent(options.OutDir, fingerprint))
            {
                // Another build may have made them while we waited; refresh the stamp for MSBuild's time check.
                File.SetLastWriteTimeUtc(Path.Combine(options.OutDir, Fingerprint.StampName), DateTime.UtcNow);
                Console.WriteLine("Content is up to date: " + options.OutDir);
                return 0;
            }
            Console.WriteLine(new ContentBuild(options, settings).Run(fingerprint));
            return 0;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("Tavlo.ContentBuilder: error: " + e.Message);
            return 1;
        }
    }
}
