/*
 * Checks the arguments, starts the server, prints its address and blocks until shutdown, then
 * exits with 0, or with 1 after an IOException and 2 after wrong usage.
 */
using Orvu.Tools;

ushort port = 0;
if (args is not ([_] or [_, _]) || (args is [_, var portText] && !ushort.TryParse(portText, out port)))
{
    Console.Error.WriteLine("Usage: content-server FOLDER [PORT]");
    Console.Error.WriteLine("Serves the folder on loopback, on any free port unless one is given, and prints its address.");
    return 2;
}

try
{
    using var server = ContentServer.Start(args[0], port);
    Console.WriteLine(server.Url);
    server.WaitForShutdown();
    return 0;
}
catch (IOException failure)
{
    Console.Error.WriteLine(failure.Message);
    return 1;
}
