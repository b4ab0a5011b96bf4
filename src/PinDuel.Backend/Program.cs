namespace PinDuel.Backend;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("pinduel-backend: nothing to run yet.");
        return 0;
    }
}
