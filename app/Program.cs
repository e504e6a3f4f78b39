namespace Spherefront.App;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Spherefront");
        return 0;
    }
}
