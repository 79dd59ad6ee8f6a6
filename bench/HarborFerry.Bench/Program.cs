using System.Globalization;
using HarborFerry.Bench;

// Window benchmarks and the window smoke shot; other benchmarks are added alongside.
if (args.Length >= 2 && args[0] == "window-shot")
{
    int w = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 1280;
    int h = args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 720;
    float perf = args.Length > 4 ? float.Parse(args[4], CultureInfo.InvariantCulture) : 1f;
    return WindowShot.Run(args[1], w, h, perf);
}
if (args.Length >= 1 && args[0] == "window") return WindowBench.Run(args);
Console.WriteLine("usage: window | window-shot FILE [W H PERF]");
return 2;
