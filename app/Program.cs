namespace Cordon.App;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("cordon: the window is not built yet");
        return args.Length == 0 ? 1 : 1;
    }
}
