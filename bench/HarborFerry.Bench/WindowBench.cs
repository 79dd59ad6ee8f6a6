namespace HarborFerry.Bench;

static class WindowBench
{
    public static int Run(string[] args) => 0;
}
