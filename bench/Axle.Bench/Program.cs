namespace Axle.Bench;

internal static class Program
{
    private static int Main(string[] args)
    {
        Console.Error.WriteLine($"usage: Axle.Bench SCENARIO (none registered yet; given: {string.Join(' ', args)})");
        return 2;
    }
}
