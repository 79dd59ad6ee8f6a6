using HarborFerry.Platform.Core;

namespace HarborFerry.Menu;

/// <summary>The main menu. <see cref="isNext"/> makes it open on the level-select panel.</summary>
public class mainMenu : Behaviour
{
    public static bool isNext;
}
