/*
 * Decides which payload list a relay item joins when packed.
 */
namespace Garnish.Server.Relay;

internal enum RelayItemKind
{
    Path,
    Served,
    Message,
}
