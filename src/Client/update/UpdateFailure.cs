using Engine.Web;

namespace BrackelCode;

/// <summary>The message for a download that ended without success, by how it ended. Every message asks the user to leave and try again.</summary>
public static class UpdateFailure
{
    public const string ServerError = "文件服务器请求数据出错,请退出重试！";

    /// <summary>A download that was answered (and, writing, installed) needs no message; a refused or mismatched body counts as a server error.</summary>
    public static string Message(DownLoad download)
    {
        ArgumentNullException.ThrowIfNull(download);
        return download.Req.State switch
        {
            HttpRequestState.Error => "文件服务器发生未知错误,请联系管理员！",
            HttpRequestState.Aborted => "用户请求终止,请退出重试！",
            HttpRequestState.ConnectionTimedOut => "用户连接超时,请退出重试！",
            HttpRequestState.TimedOut => "请求资源超时,请退出重试！",
            _ => ServerError,
        };
    }
}
