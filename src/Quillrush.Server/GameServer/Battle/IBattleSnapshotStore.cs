namespace Quillrush.Server.GameServer.Battle;

/// <summary>The snapshots of the battles under way, kept across restarts.</summary>
public interface IBattleSnapshotStore
{
    /// <summary>Stores each match's latest snapshot, or removes it where the snapshot is null (the battle ended), in one step.</summary>
    void Write(IReadOnlyCollection<KeyValuePair<string, BattleSnapshot?>> changes);

    /// <summary>Every battle left under way, by match id; unreadable records are reported and dropped.</summary>
    IReadOnlyList<KeyValuePair<string, BattleSnapshot>> Live();
}
