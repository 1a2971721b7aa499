namespace Lanternfish.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("Lanternfish: the window comes with the desktop build.");
        return 0;
    }
}
