namespace Cordon.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("no measurements yet");
        return args.Length >= 0 ? 0 : 1;
    }
}
