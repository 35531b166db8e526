/*
 * Runs a store command when the first argument is exactly `admin`, otherwise the server.
 */
using Gatefall.LiveOps;

return args is ["admin", .. var rest]
    ? AdminCommand.Run(rest, Console.Out, Console.Error)
    : LiveOpsServer.Run(args);
