using Quillrush.Engine.Core;

namespace Quillrush.Database;

/// <summary>How both stores report a finished fetch to their handler.</summary>
internal static class StoreHandler
{
    /// <summary>A handler failing on a success is logged and then told the fetch failed.</summary>
    public static void Report(OnFetchComplete? handler, bool isSuccess, string? json)
    {
        if (handler is null)
        {
            return;
        }

        try
        {
            handler(isSuccess, json);
            return;
        }
        catch (Exception e) when (isSuccess)
        {
            Logger.Error(e.Message);
        }
        catch (Exception e)
        {
            Logger.Error("A fetch handler failed while handling a failure: " + e.Message);
            return;
        }

        try
        {
            handler(false, null);
        }
        catch (Exception e)
        {
            Logger.Error("A fetch handler failed while handling a failure: " + e.Message);
        }
    }
}
