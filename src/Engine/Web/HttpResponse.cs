using System.Text;

namespace Engine.Web;

/// <summary>The answer to an <see cref="HttpRequest"/>: status, reason phrase and the whole body.</summary>
public sealed class HttpResponse
{
    internal HttpResponse(int statusCode, string message, byte[] data, bool isFromCache)
    {
        StatusCode = statusCode;
        Message = message;
        Data = data;
        IsFromCache = isFromCache;
    }

    /// <summary>A status in the success range (200–299).</summary>
    public bool IsSuccess => StatusCode is >= 200 and < 300;

    public int StatusCode { get; }

    /// <summary>The reason phrase ("OK", "Not Found").</summary>
    public string Message { get; }

    /// <summary>The body (also of an error answer). Not copied: do not change it.</summary>
    public byte[] Data { get; }

    /// <summary>The body as UTF-8 text.</summary>
    public string DataAsText => Encoding.UTF8.GetString(Data);

    /// <summary>The server answered "not modified" and the body is the copy kept from an earlier answer.</summary>
    public bool IsFromCache { get; }
}
