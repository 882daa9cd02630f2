namespace Mirel;

/// <summary>An operation that completes later, with or without a usable result.</summary>
public interface IAsyncObject
{
    object? AsyncResult { get; }

    bool IsCompleted { get; }

    bool IsError { get; }

    string AsyncMessage { get; }

    bool IsSuccess { get; }
}
