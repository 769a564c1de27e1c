using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;

namespace CafeClues.Bench.Server;

/// <summary>
/// The yardstick of the backend's figures: a bare Kestrel on the same stack the backend is built on (empty builder,
/// routing, no logging) with the same three paths, doing the least each can: the time as text, a fixed text of the
/// save's size, and a form read and answered "ok". Runs in the bench's process or as a process of its own
/// ("hello-serve --urls URL") behind the proxy.
/// </summary>
public static class HelloServer
{
    public static async Task<WebApplication> StartAsync(string url, string save)
    {
        WebApplicationBuilder builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrelCore();
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.AddServerHeader = false);
        builder.WebHost.UseUrls(url);
        builder.Services.AddRoutingCore();
        WebApplication app = builder.Build();
        app.MapGet("/brannock/time.php", static context =>
        {
            context.Response.ContentType = "text/plain; charset=utf-8";
            return context.Response.WriteAsync(DateTimeOffset.UtcNow.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture) + "\n");
        });
        app.MapGet("/brannock/getScore.php", context =>
        {
            context.Response.ContentType = "text/plain; charset=utf-8";
            return context.Response.WriteAsync(save);
        });
        app.MapPost("/brannock/addScore.php", static async context =>
        {
            IFormCollection form = await context.Request.ReadFormAsync();
            _ = form["name"];
            _ = form["data"];
            context.Response.ContentType = "text/plain; charset=utf-8";
            await context.Response.WriteAsync("ok");
        });
        await app.StartAsync();
        return app;
    }

    /// <summary>"hello-serve --urls URL --save-chars N": serves until stdin closes; prints "Listening on BASE".</summary>
    public static async Task<int> ServeAsync(string[] args, TextWriter output)
    {
        string url = args.Length >= 2 && args[0] == "--urls" ? args[1] : "http://127.0.0.1:0";
        int chars = args.Length >= 4 && args[2] == "--save-chars" ? int.Parse(args[3], CultureInfo.InvariantCulture) : 600;
        await using WebApplication app = await StartAsync(url, new string('x', chars));
        output.WriteLine("Listening on " + app.Urls.First() + "/brannock/");
        output.Flush();
        await Console.In.ReadToEndAsync();
        await app.StopAsync();
        return 0;
    }
}
