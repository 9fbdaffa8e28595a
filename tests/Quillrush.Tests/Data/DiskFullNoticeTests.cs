/*
 * Checks that a full disk is recognised from a real failed write and put on the message bar.
 * WriteToAFullDisk gets a true IOException from the Linux device /dev/full, and the test feeds it
 * to DiskFullNotice.Check along with two unrelated failures.
 */
using Quillrush.Data;
using Quillrush.Tests.Rewards;

namespace Quillrush.Tests.Data;

public class DiskFullNoticeTests
{
    [Fact]
    public void A_save_that_meets_a_full_disk_is_told_on_the_message_bar_once_a_run_and_other_failures_are_not()
    {
        using var world = new ShopWorld();
        var full = WriteToAFullDisk();

        // Two other failures and a repeat surround the real one, so one message proves both the
        // filter and the once-only rule.
        DiskFullNotice.Check(new UnauthorizedAccessException("read-only"));
        DiskFullNotice.Check(new IOException("another fault"));
        DiskFullNotice.Check(full);
        DiskFullNotice.Check(full);
        world.Frames(2);

        Assert.True(DiskFullNotice.IsDiskFull(full), $"a write to /dev/full reads as a full disk ({full.HResult})");
        Assert.Equal([(DiskFullNotice.Title, DiskFullNotice.Detail)], world.Messages.Where(m => m.Title == DiskFullNotice.Title));
    }

    private static IOException WriteToAFullDisk()
    {
        try
        {
            using var device = new FileStream("/dev/full", FileMode.Open, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
            device.Write(new byte[16]);
        }
        catch (IOException e)
        {
            return e;
        }

        throw new InvalidOperationException("/dev/full took the write");
    }
}
