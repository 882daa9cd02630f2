using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.FileProviders;

namespace Server.Files;

/// <summary>
/// The HTTP endpoint of resource sets: the files under one folder, as they are. No directory
/// listing and no default documents. Responses carry their length, a validator (ETag and
/// Last-Modified) and "Cache-Control: no-cache": file names stay the same from one resource version
/// to the next, so a client may keep a copy but must revalidate it (a 304 costs nothing).
/// </summary>
public static class FileEndpoint
{
    public static void MapResourceFiles(this WebApplication app, string root)
    {
        ArgumentNullException.ThrowIfNull(app);
        app.Use(async (context, next) =>
        {
            var target = context.Features.Get<IHttpRequestFeature>()?.RawTarget;
            if (!ResourcePathGuard.IsSafe(target))
            {
                context.Response.StatusCode = StatusCodes.Status400BadRequest;
                return;
            }
            await next(context).ConfigureAwait(false);
        });
        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = new PhysicalFileProvider(Path.GetFullPath(root)),
            ServeUnknownFileTypes = true,
            DefaultContentType = "application/octet-stream",
            OnPrepareResponse = static file => file.Context.Response.Headers.CacheControl = "no-cache",
        });
    }
}
