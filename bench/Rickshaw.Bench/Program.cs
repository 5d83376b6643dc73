namespace Rickshaw.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("usage: dotnet run -c Release --project bench/Rickshaw.Bench -- <benchmark>");
        return args.Length == 0 ? 2 : 2;
    }
}
