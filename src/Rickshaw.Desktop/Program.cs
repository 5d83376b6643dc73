namespace Rickshaw.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("rickshaw-rounds: the window host is not built yet");
        return args.Length == 0 ? 2 : 2;
    }
}
