namespace Quillrush.Model;

/// <summary>Where one avatar's file is: its id and the file name inside the avatars folder.</summary>
public sealed class AvatarManagerBundle
{
    public int avatarId;
    public string assetReference = string.Empty;
}

/// <summary>"avatars.json": every avatar the game knows, heroes in the order the selection shows them.</summary>
public sealed class AvatarIndex
{
    public const string FileName = "avatars.json";

    public List<AvatarManagerBundle> avatarBundles = [];
}
