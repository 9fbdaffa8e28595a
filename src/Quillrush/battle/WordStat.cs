namespace Quillrush.Model;

/// <summary>A word the local participant landed, with its score and damage as text (no damage in the plain word game).</summary>
public sealed record WordStat(string Word, string Score, string Damage);
