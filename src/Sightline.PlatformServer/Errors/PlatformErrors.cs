using Sightline.PlatformServer.Clients;

namespace Sightline.PlatformServer.Errors;

/// <summary>
/// Gives every error answer the service's one JSON body (<see cref="PlatformResponse"/>), also
/// those the framework makes itself: unknown routes (404), wrong methods (405), bodies it will not
/// read (413, 415) and unhandled exceptions (500, logged by the framework with the exception; the
/// answer says nothing about it). An answer that already has a body keeps it, such as the HTML
/// pages' own 404.
/// </summary>
public static class PlatformErrors
{
    public static WebApplication UsePlatformErrors(this WebApplication app)
    {
        app.UseExceptionHandler(new ExceptionHandlerOptions
        {
            ExceptionHandler = http => Write(http, StatusCodes.Status500InternalServerError),
        });
        app.UseStatusCodePages(context => Write(context.HttpContext, context.HttpContext.Response.StatusCode));
        return app;
    }

    /// <summary>The player-facing text of a refusal that has no more specific one.</summary>
    public static string MessageFor(int httpStatus) => httpStatus switch
    {
        StatusCodes.Status400BadRequest => "请求格式错误",
        StatusCodes.Status401Unauthorized => "未授权",
        StatusCodes.Status403Forbidden => "禁止访问",
        StatusCodes.Status404NotFound => "接口不存在",
        StatusCodes.Status405MethodNotAllowed => "该接口不支持此请求方法",
        StatusCodes.Status408RequestTimeout => "请求超时",
        StatusCodes.Status413PayloadTooLarge => "请求体过大",
        StatusCodes.Status415UnsupportedMediaType => "请求体须为 JSON（Content-Type: application/json）",
        StatusCodes.Status429TooManyRequests => "请求过于频繁",
        >= 500 => "服务器内部错误",
        _ => "请求失败",
    };

    private static Task Write(HttpContext http, int status) =>
        PlatformResponse.Error(status, PlatformCodes.ForStatus(status), MessageFor(status)).ExecuteAsync(http);
}
