using Quillrush.Engine.Core;
using Quillrush.Engine.Scene;

namespace Quillrush.Model;

/// <summary>Called with the avatar, or with none and an error text saying why there is none.</summary>
public delegate void AvatarLoaded(Avatar? avatar, string? error);

/// <summary>
/// Loads avatars on demand, off the main thread, and keeps them for the run. Requests for an avatar that is
/// still loading wait for that one load, so each avatar is read once.
/// </summary>
public sealed class AvatarManager : Component
{
    public const int CURRENT_USER_AVATAR_ID = 1001;
    public const int CURRENT_LEVEL_ENEMY_AVATAR_ID = 1002;

    public readonly AvatarManagerBundle[] avatarBundles;
    private readonly Dictionary<int, Avatar> loadedAvatars = [];
    private readonly Dictionary<int, List<AvatarLoaded>> _waiting = [];
    private readonly Func<AvatarManagerBundle, Avatar?> _load;

    /// <param name="bundles">Every avatar, heroes in selection order.</param>
    /// <param name="load">Reads one avatar; runs on a worker thread and may throw.</param>
    public AvatarManager(IEnumerable<AvatarManagerBundle> bundles, Func<AvatarManagerBundle, Avatar?> load)
    {
        avatarBundles = bundles.ToArray();
        _load = load;
    }

    /// <summary>The avatars shipped in content/avatars/.</summary>
    public static AvatarManager FromFolder(string folder) =>
        new(AvatarFiles.ReadIndex(folder), bundle => AvatarFiles.Read(folder, bundle));

    public IReadOnlyList<AvatarManagerBundle> GetAllHeroBundles() =>
        avatarBundles.Where(b => b.avatarId < Avatar.FirstNonHeroId).ToArray();

    public bool IsLoaded(int id) => loadedAvatars.ContainsKey(id);

    /// <summary>
    /// Calls back on the main thread. A negative id asks for nothing and is never called back; an id with no
    /// bundle or a file that cannot be read is called back with none and the reason, which is also logged.
    /// </summary>
    public void LoadAvatarBundleWithId(int id, AvatarLoaded callback)
    {
        if (id < 0)
        {
            return;
        }

        if (loadedAvatars.TryGetValue(id, out var cached))
        {
            callback(cached, null);
            return;
        }

        var bundle = Array.Find(avatarBundles, b => b.avatarId == id);
        if (bundle == null)
        {
            var error = string.Format(null, " BUNDLE IS NULL for avatar id: {0}", id);
            Logger.Error(error);
            callback(null, error);
            return;
        }

        if (_waiting.TryGetValue(id, out var waiting))
        {
            waiting.Add(callback);
            return;
        }

        _waiting[id] = [callback];
        StartLoad(bundle);
    }

    /// <summary>The avatar a figure shows for an id, with the hero and the level's enemy placeholders resolved.</summary>
    public static int ResolveAvatarId(int id) => id switch
    {
        CURRENT_USER_AVATAR_ID => CommonData.currentUser?.data.avatarId is >= 0 and var chosen ? chosen : Story.StoryLevels.DefaultHeroAvatarId,
        CURRENT_LEVEL_ENEMY_AVATAR_ID => (CommonData.storyLevels?.GetCurrentLevelConfigPlaying() ?? CommonData.storyLevels?.levels[0])?.mainEnemy.avatarId ?? -1,
        _ => id,
    };

    /// <summary>Reads off the main thread and always finishes on it, whichever context the request came from.</summary>
    private void StartLoad(AvatarManagerBundle bundle)
    {
        var main = Context.MainThread;
        _ = Task.Run(() =>
        {
            Avatar? avatar = null;
            string? error = null;
            try
            {
                avatar = _load(bundle);
                error = avatar == null ? string.Format(null, "async handler result is null for avatar id: {0}", bundle.avatarId) : null;
            }
            catch (Exception e)
            {
                // A damaged file is reported to the caller and skipped; the other avatars still load.
                error = e.Message;
            }

            main.Post(() => Finish(bundle, avatar, error));
        });
    }

    private void Finish(AvatarManagerBundle bundle, Avatar? avatar, string? error)
    {
        if (avatar != null)
        {
            if (avatar.id != bundle.avatarId)
            {
                Logger.Warning("Loaded successful but we have a Mismatch of avatar ids..");
            }

            loadedAvatars[bundle.avatarId] = avatar;
        }
        else
        {
            Logger.Error(error!);
        }

        var callbacks = _waiting[bundle.avatarId];
        _waiting.Remove(bundle.avatarId);
        foreach (var callback in callbacks)
        {
            callback(avatar, error);
        }
    }
}
