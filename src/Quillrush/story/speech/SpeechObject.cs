namespace Quillrush.Model;

/// <summary>A named dialogue of the tutorial, as shipped in content/speeches/.</summary>
public sealed class SpeechObject
{
    public string speechId = string.Empty;
    public Speech[] speeches = [];

    /// <summary>A cut scene over these speeches; the speeches and their events are shared, not copied.</summary>
    public CutScene ToCutScene() => new() { speeches = speeches };
}
