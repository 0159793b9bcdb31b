namespace Quillbrook.PublisherServer;

/// <summary>Every refusal of the server has one shape: a status and {"error": reason}.</summary>
public static class Errors
{
    public static IResult Bad(string reason) => Results.Json(new { error = reason }, statusCode: StatusCodes.Status400BadRequest);

    public static IResult NotFound(string reason) => Results.Json(new { error = reason }, statusCode: StatusCodes.Status404NotFound);

    public static IResult Forbidden(string reason) => Results.Json(new { error = reason }, statusCode: StatusCodes.Status403Forbidden);
}
