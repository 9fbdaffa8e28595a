namespace Quillrush.Tests.Support;

/// <summary>A test class that works in its own temporary folder, removed after each test.</summary>
public abstract class TempFolderTest : IDisposable
{
    protected TempFolder Temp { get; } = new();

    public void Dispose() => Temp.Dispose();
}
