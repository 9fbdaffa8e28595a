using System.Runtime.CompilerServices;
using Quillrush.Engine.Core;
using Quillrush.Engine.Hosting;

namespace Quillrush.Data;

/// <summary>
/// A save that met a full disk is no crash: the record stays in memory and the next save writes it. The player is
/// told once a run, so they can free space before they close the game.
/// </summary>
public static class DiskFullNotice
{
    public const string Title = "Your disk is full";

    public const string Detail = "Progress is kept in memory and saved when space is free";

    // ENOSPC on Linux and macOS; ERROR_DISK_FULL and ERROR_HANDLE_DISK_FULL on Windows.
    private static readonly int[] DiskFullCodes = [28, unchecked((int)0x80070070), unchecked((int)0x80070027)];

    private static readonly HostSlot<StrongBox<int>> Told = new(() => new StrongBox<int>());

    public static bool IsDiskFull(Exception e) => e is IOException && DiskFullCodes.Contains(e.HResult);

    /// <summary>Tells the player on the main menu's message bar, once a run, when <paramref name="e"/> is a full disk.</summary>
    public static void Check(Exception e)
    {
        if (!IsDiskFull(e) || Interlocked.Exchange(ref Told.Value.Value, 1) == 1)
        {
            return;
        }

        Logger.Error($"{Title}: {Detail.ToLowerInvariant()} ({e.Message})");
        if (CommonData.mainGame is { } main)
        {
            main.Context.MainThread.Post(() => main.topMessageBar?.DisplayMessage(Title, Detail, UI.TopMessageBar.ErrorIcon));
        }
    }

    /// <summary>A new run (tests) may tell it again.</summary>
    public static void Reset() => Told.Value = new StrongBox<int>();
}
