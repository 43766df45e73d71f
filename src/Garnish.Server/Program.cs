/*
 * Passes the arguments to StandaloneServer and returns its result as exit code.
 */
using Garnish.Server;

return await StandaloneServer.RunAsync(args);
