using System.Text;

namespace Quillbrook.PublisherServer;

/// <summary>
/// Runs before every endpoint that carries a <see cref="FaultPoint"/> and, when that point has a
/// fault armed, answers the way a broken publisher service would.
/// </summary>
public sealed class FaultMiddleware(RequestDelegate next, FaultBoard faults, IHostApplicationLifetime lifetime)
{
    // starts like a JSON document and then stops being one, so a client cannot mistake it for data
    private static readonly byte[] GarbageBody = Encoding.UTF8.GetBytes("{\"data\": [ <<garbage>> \u0001\u0002 }}}} not json");

    public async Task InvokeAsync(HttpContext context)
    {
        var point = context.GetEndpoint()?.Metadata.GetMetadata<FaultPoint>();
        var armed = point is null ? null : faults.Take(point.Name);
        if (armed is null)
        {
            await next(context);
            return;
        }

        switch (armed.Kind)
        {
            case FaultKind.Status500:
                context.Response.StatusCode = StatusCodes.Status500InternalServerError;
                context.Response.ContentType = "text/plain; charset=utf-8";
                await context.Response.WriteAsync("fault: internal server error");
                return;
            case FaultKind.Garbage:
                context.Response.StatusCode = StatusCodes.Status200OK;
                context.Response.ContentType = "application/json";
                await context.Response.Body.WriteAsync(GarbageBody);
                return;
            case FaultKind.Drop:
                context.Abort();
                return;
            case FaultKind.Delay:
                // a held request must not keep the server from stopping
                using (var cancel = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, lifetime.ApplicationStopping))
                {
                    try
                    {
                        await Task.Delay(armed.DelayMs, cancel.Token);
                    }
                    catch (OperationCanceledException)
                    {
                        context.Abort();
                        return;
                    }
                }
                await next(context);
                return;
            default:
                await next(context);
                return;
        }
    }
}

public static class FaultEndpointExtensions
{
    /// <summary>Puts the endpoint under the named fault switch.</summary>
    public static TBuilder WithFaultPoint<TBuilder>(this TBuilder builder, string point) where TBuilder : IEndpointConventionBuilder
        => builder.WithMetadata(new FaultPoint(point));
}
