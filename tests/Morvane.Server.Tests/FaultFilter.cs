using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;

namespace Morvane.Server.Tests;

/// <summary>Puts a misbehaviour in front of the real server's pipeline: requests it picks get a bare 500.</summary>
public sealed class FaultFilter(Func<HttpContext, bool> fail) : IStartupFilter
{
    public Action<IApplicationBuilder> Configure(Action<IApplicationBuilder> next) => app =>
    {
        app.Use(async (context, rest) =>
        {
            if (fail(context))
                context.Response.StatusCode = StatusCodes.Status500InternalServerError;
            else
                await rest(context);
        });
        next(app);
    };
}
