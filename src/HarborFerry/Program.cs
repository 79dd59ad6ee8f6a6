using HarborFerry.Platform.Services;

namespace HarborFerry;

public static class Program
{
    public static int Main(string[] args)
    {
        // A console that cannot be written (a full disk, a closed descriptor, a broken pipe) must not end the game.
        BestEffortWriter.Install();
        return GameBootstrap.Run(args, Console.Out, Console.Error);
    }
}
