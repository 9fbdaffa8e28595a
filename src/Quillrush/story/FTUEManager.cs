using Quillrush.Engine.Core;
using Quillrush.Engine.Scene;

namespace Quillrush.Story;

/// <summary>First-time tutorial triggers; screens report themselves here when they are shown.</summary>
public sealed class FTUEManager : Component
{
    public void ScreenViewed(string screenIdentifier) => Logger.Debug("Screen viewed: " + screenIdentifier);
}
