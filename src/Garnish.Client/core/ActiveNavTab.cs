namespace Garnish.Client.Core;

/// <summary>The main tabs of the navigation panel.</summary>
public enum ActiveNavTab
{
    Challenge = 0,
    Judging = 1,
    Feed = 2,
    Shop = 3,
    Profile = 4,
}
