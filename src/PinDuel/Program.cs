namespace PinDuel;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("PinDuel: nothing to run yet.");
        return 0;
    }
}
