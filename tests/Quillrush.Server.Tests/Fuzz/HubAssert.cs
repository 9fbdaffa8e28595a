namespace Quillrush.Server.Tests.Fuzz;

internal static class HubAssert
{
    /// <summary>No server fault was logged and the bystanders' battle went exactly as it goes when all is quiet.</summary>
    public static void Unharmed(HubRig rig)
    {
        if (rig.Faults.Count > 0)
        {
            throw new InvalidOperationException("logged as a server fault: " + rig.Faults[0]);
        }

        var quiet = HubRig.QuietBystanderLog;
        var index = Enumerable.Range(0, Math.Max(quiet.Count, rig.BystanderLog.Count))
            .FirstOrDefault(i => i >= quiet.Count || i >= rig.BystanderLog.Count || quiet[i] != rig.BystanderLog[i], -1);
        if (index >= 0)
        {
            throw new InvalidOperationException($"the other battle changed at envelope {index}: expected " +
                $"{quiet.ElementAtOrDefault(index) ?? "nothing"}, got {rig.BystanderLog.ElementAtOrDefault(index) ?? "nothing"}");
        }
    }
}
