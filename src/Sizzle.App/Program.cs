namespace Sizzle.App;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Sizzle");
        return 0;
    }
}
