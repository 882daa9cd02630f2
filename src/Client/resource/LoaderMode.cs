/*
 * Selects whether loaders may wait across frames (Async, the zero default) or load with blocking
 * calls (Sync).
 */
namespace Mirel;

public enum LoaderMode
{
    Async = 0,
    Sync = 1,
}
