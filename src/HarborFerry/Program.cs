namespace HarborFerry;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("HarborFerry: host not wired yet");
        return 0;
    }
}
