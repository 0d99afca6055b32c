namespace Tavlo.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Tavlo");
        return 0;
    }
}
