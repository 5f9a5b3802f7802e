namespace Lanecraft.Engine;

/// <summary>The one file that keeps settings and progress: plain and secure values side by side.</summary>
public sealed class PrefsStore : IDisposable
{
    private PrefsStore(string filePath) => FilePath = filePath;

    public string FilePath { get; }

    public PlainPrefs Plain { get; } = new();

    public SecurePrefs Secure { get; } = new();

    public static PrefsStore Open(string filePath, Logger? log = null) => throw new NotImplementedException();

    public void Dispose() { }
}

public sealed class PlainPrefs
{
}

public sealed class SecurePrefs
{
}
