using System.Globalization;
using Microsoft.AspNetCore.Http;
using Microsoft.Net.Http.Headers;

namespace DevHost.AssetHost;

/// <summary>
/// Strips a request's fault segment (see <see cref="HostFaults"/>) and plays its plan around the rest of the
/// pipeline: a delay, a status or body in place of the answer, a rewritten range, a shaped body stream.
/// </summary>
internal sealed class FaultMiddleware
{
    private static readonly PathString FaultRoot = new("/" + HostFaults.Prefix);

    private readonly RequestDelegate _next;
    private readonly CancellationToken _stopping;

    public FaultMiddleware(RequestDelegate next, CancellationToken stopping)
    {
        _next = next;
        _stopping = stopping;
    }

    public async Task InvokeAsync(HttpContext context)
    {
        if (!context.Request.Path.StartsWithSegments(FaultRoot, out var rest) || !rest.HasValue)
        {
            await _next(context);
            return;
        }
        string tail = rest.Value![1..];
        int slash = tail.IndexOf('/');
        FaultPlan plan;
        try
        {
            plan = HostFaults.Parse(Uri.UnescapeDataString(slash < 0 ? tail : tail[..slash]));
        }
        catch (FormatException e)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            await context.Response.WriteAsync("fault: " + e.Message);
            return;
        }
        context.Request.Path = slash < 0 ? new PathString("/") : new PathString(tail[slash..]);
        await PlayAsync(context, plan);
    }

    private async Task PlayAsync(HttpContext context, FaultPlan plan)
    {
        if (plan.Delay > TimeSpan.Zero)
        {
            using var wait = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, _stopping);
            await Task.Delay(plan.Delay, wait.Token);
        }
        if (plan.Status is int status)
        {
            context.Response.StatusCode = status;
            await context.Response.WriteAsync(string.Create(CultureInfo.InvariantCulture, $"fault: status {status}"));
            return;
        }
        if (plan.Body is string body)
        {
            context.Response.ContentType = "application/json";
            await context.Response.WriteAsync(body);
            return;
        }
        if (plan.IgnoreRanges)
        {
            context.Request.Headers.Remove(HeaderNames.Range);
            context.Request.Headers.Remove(HeaderNames.IfRange);
        }
        if (plan.RangeShift is long shift)
            ShiftRange(context.Request, shift);
        if (plan.ShapesBody)
            context.Response.Body = new FaultBodyStream(context.Response.Body, context, plan, _stopping);
        try
        {
            await _next(context);
        }
        catch (OperationCanceledException)
        {
            // A stall ended by the client or the host, or a dropped connection: nothing more to answer.
            context.Abort();
        }
    }

    /// <summary>Moves the start of a "bytes=F-" range (or asks for one from the shift when there was none).</summary>
    private static void ShiftRange(HttpRequest request, long shift)
    {
        long from = 0;
        var ranges = request.GetTypedHeaders().Range;
        if (ranges is not null && ranges.Ranges.Count == 1 && ranges.Ranges.First().From is long asked)
            from = asked;
        long moved = Math.Max(0, from + shift);
        request.Headers.Range = string.Create(CultureInfo.InvariantCulture, $"bytes={moved}-");
        request.Headers.Remove(HeaderNames.IfRange);
    }
}
