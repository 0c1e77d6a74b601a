using CraneHaul.Engine.Core;

namespace CraneHaul.Engine.Services;

/// <summary>The social layer: it only initialises, once, and says so.</summary>
public sealed class SocialSdk
{
    public bool IsInitialized { get; private set; }

    public static void Init() => Runtime.Current?.Social.Initialize();

    public void Initialize()
    {
        if (IsInitialized)
        {
            return;
        }

        IsInitialized = true;
        Log.Info("Social SDK initialised");
    }
}
