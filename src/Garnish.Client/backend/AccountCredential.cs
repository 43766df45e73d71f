namespace Garnish.Client.Backend;

/// <summary>What the player typed into the account dialog: a name, a password, and whether to create the account first.</summary>
public sealed record AccountCredential(string Name, string Password, bool CreateAccount);
