using System.Runtime.CompilerServices;
using HarborFerry.Platform.Scenes;

namespace HarborFerry.Tests;

static class TestAssemblySetup
{
    // Scenes in tests name the game's behaviours and the tests' own fixtures.
    [ModuleInitializer]
    internal static void RegisterComponentTypes()
    {
        GameBootstrap.RegisterComponentTypes();
        ComponentTypes.Register(typeof(TestAssemblySetup).Assembly);
    }
}
