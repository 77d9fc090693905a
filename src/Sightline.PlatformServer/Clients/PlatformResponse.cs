namespace Sightline.PlatformServer.Clients;

/// <summary>
/// The body of every answer: the integer code the game's handlers switch on, a message for the
/// log or the player, and the payload when there is one. Errors use the same shape so a client
/// never has to parse two formats.
/// </summary>
public sealed record PlatformResponse(int Code, string Message, object? Data = null)
{
    public static IResult Ok(object? data, string message = "ok") =>
        Results.Json(new PlatformResponse(PlatformCodes.Success, message, data));

    public static IResult Error(int httpStatus, int code, string message) =>
        Results.Json(new PlatformResponse(code, message), statusCode: httpStatus);

    /// <summary>An error that also names its reason in a word a program can switch on (<c>data.error</c>).</summary>
    public static IResult Error(int httpStatus, int code, string message, string reason) =>
        Results.Json(new PlatformResponse(code, message, new ErrorDetail(reason)), statusCode: httpStatus);

    public static IResult BadRequest(string message) =>
        Error(StatusCodes.Status400BadRequest, PlatformCodes.InvalidRequest, message);
}
