namespace Lumaris.App;

public static class Program
{
    public static int Main(string[] args)
    {
        // The window backend and the start-up scenes are wired in here.
        Console.WriteLine("Lumaris");
        return 0;
    }
}
