namespace Archipel.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Archipel");
        return 0;
    }
}
