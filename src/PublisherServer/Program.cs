// Plays the publisher's side of every service the game calls, on a loopback port by default.
using Quillbrook.PublisherServer;

try
{
    await using var server = await PublisherServerHost.StartAsync(args);
    Console.WriteLine($"Publisher server listening on {server.BaseAddress.GetLeftPart(UriPartial.Authority)}");
    await server.WaitForShutdownAsync();
    return 0;
}
catch (PublisherSetupException e)
{
    Console.Error.WriteLine("publisher server: " + e.Message);
    return 1;
}
