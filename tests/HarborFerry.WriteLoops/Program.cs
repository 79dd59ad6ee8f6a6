using HarborFerry.WriteLoops;

// HarborFerry.WriteLoops settings|crash DIR: writes in DIR until killed.
return args switch
{
    ["settings", var dir] => SettingsWriteLoop.Run(dir, Console.Out),
    ["crash", var dir] => CrashWriteLoop.Run(dir, Console.Out),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: HarborFerry.WriteLoops settings|crash DIR");
    return 2;
}
