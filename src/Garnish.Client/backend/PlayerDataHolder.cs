namespace Garnish.Client.Backend;

/// <summary>The holders of player data that read it again after an account switch, in the order they are asked.</summary>
public enum PlayerDataHolder
{
    Player = 0,
    Profile = 1,
    Inventory = 2,
    SettingsScreen = 3,
}
