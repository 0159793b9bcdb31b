using System.Net;
using System.Text.Json;
using System.Text.Json.Serialization;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Quillbrook.PublisherServer;

/// <summary>
/// A running publisher server. The executable starts one from its command line; tests start one
/// in-process with overrides (port 0, an admin token, their own seed) and reach it over loopback.
/// </summary>
public sealed class PublisherServerHost : IAsyncDisposable
{
    private readonly WebApplication _app;

    private PublisherServerHost(WebApplication app, Uri baseAddress, PublisherSettings settings, FaultBoard faults,
        PublisherContent content, ReportStore store)
    {
        _app = app;
        BaseAddress = baseAddress;
        Settings = settings;
        Faults = faults;
        Content = content;
        Store = store;
    }

    /// <summary>The address the server listens on, e.g. http://127.0.0.1:5088/.</summary>
    public Uri BaseAddress { get; }

    public PublisherSettings Settings { get; }
    public FaultBoard Faults { get; }
    public PublisherContent Content { get; }
    public ReportStore Store { get; }

    /// <param name="args">Command-line settings (--Publisher:Port=0 and the like).</param>
    /// <param name="overrides">Settings that win over every other source, as configuration keys
    /// ("Publisher:Port" = "0").</param>
    /// <exception cref="PublisherSetupException">a setting, the seed or the database is unusable.</exception>
    public static async Task<PublisherServerHost> StartAsync(string[]? args = null, IDictionary<string, string?>? overrides = null)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            Args = args ?? [],
            // appsettings.json and the seed sit beside the server, wherever it is started from
            ContentRootPath = AppContext.BaseDirectory,
        });
        if (overrides is not null)
            builder.Configuration.AddInMemoryCollection(overrides);

        var settings = new PublisherSettings();
        try
        {
            builder.Configuration.GetSection(PublisherSettings.SECTION).Bind(settings);
        }
        catch (InvalidOperationException e)
        {
            throw new PublisherSetupException("a setting has a wrong value: " + e.Message);
        }
        var address = ListenAddress(settings);
        if (settings.FaultDelayMs < 0)
            throw new PublisherSetupException("FaultDelayMs must not be negative");

        var seedPath = Path.IsPathRooted(settings.SeedFile) ? settings.SeedFile : Path.Combine(AppContext.BaseDirectory, settings.SeedFile);
        var content = new PublisherContent(Seed.Load(seedPath), settings);
        var faults = new FaultBoard(settings.FaultDelayMs);
        foreach (var (point, fault) in settings.Faults)
        {
            if (!FaultPoint.IsKnown(point))
                throw new PublisherSetupException($"unknown fault point \"{point}\" in the settings; known: {string.Join(", ", FaultPoint.All)}");
            if (FaultBoard.Problem(fault.Count, fault.DelayMs) is { } problem)
                throw new PublisherSetupException($"fault \"{point}\" in the settings: {problem}");
            faults.Set(point, fault);
        }
        var encoding = ContentEncoding.FromSetting(settings.ConsentEncodings);
        var store = new ReportStore(settings.Database);

        // stdout carries the one address line; everything the log says goes to stderr
        builder.Logging.AddConsole(o => o.LogToStandardErrorThreshold = LogLevel.Trace);
        builder.WebHost.ConfigureKestrel(k => k.Listen(address, settings.Port));
        builder.Services.AddSingleton(settings);
        builder.Services.AddSingleton(content);
        builder.Services.AddSingleton(faults);
        builder.Services.AddSingleton(store);
        builder.Services.AddSingleton(encoding);
        builder.Services.AddSingleton(TimeProvider.System);
        builder.Services.ConfigureHttpJsonOptions(o => o.SerializerOptions.Converters.Add(new JsonStringEnumConverter(JsonNamingPolicy.CamelCase)));
        // a request held by a delay fault must not hold up a stop for long
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(2));

        var app = builder.Build();
        app.UseMiddleware<FaultMiddleware>();
        GameEndpoints.Map(app);
        AdminEndpoints.Map(app);

        var log = app.Logger;
        if (string.IsNullOrEmpty(settings.AdUnitsPassword))
            log.LogWarning("No ad-unit credential is set: the ad-unit service refuses every request");
        if (string.IsNullOrEmpty(settings.AdminToken))
            log.LogInformation("No admin token is set: the admin endpoints are off");

        try
        {
            await app.StartAsync();
        }
        catch (IOException e)
        {
            await app.DisposeAsync();
            store.Dispose();
            throw new PublisherSetupException($"cannot listen on {address}:{settings.Port}: {e.Message}");
        }
        var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new PublisherServerHost(app, new Uri(bound.EndsWith('/') ? bound : bound + "/"), settings, faults, content, store);
    }

    /// <summary>Runs until the process is asked to stop (Ctrl+C, SIGTERM).</summary>
    public Task WaitForShutdownAsync() => _app.WaitForShutdownAsync();

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        Store.Dispose();
    }

    private static IPAddress ListenAddress(PublisherSettings settings)
    {
        if (settings.Port is < 0 or > 65535)
            throw new PublisherSetupException($"Port {settings.Port} is not a port number");
        if (settings.Host.Equals("localhost", StringComparison.OrdinalIgnoreCase))
            return IPAddress.Loopback;
        return IPAddress.TryParse(settings.Host, out var address)
            ? address
            : throw new PublisherSetupException($"Host \"{settings.Host}\" is not an IP address");
    }
}
