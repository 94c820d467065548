using Crewfall.Platform;
using Crewfall.Platform.Services;

namespace Crewfall.Platform.Offline;

/// <summary>The social network of an offline run: it only notes that it was started, once.</summary>
public sealed class LocalSocialSdk : ISocialSdk
{
    int m_initialized;

    public bool IsInitialized => Volatile.Read(ref m_initialized) != 0;

    public void Initialize()
    {
        if (Interlocked.Exchange(ref m_initialized, 1) != 0) return;
        PlatformLog.Info("Social network ready (offline; nothing is shared).");
    }
}
