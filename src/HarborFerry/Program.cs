namespace HarborFerry;

public static class Program
{
    public static int Main(string[] args) => GameBootstrap.Run(args, Console.Out, Console.Error);
}
