using CraneHaul.Engine.Core;
using CraneHaul.Engine.Services;

/// <summary>Start-up: initialises the outside services once per run, fixes the frame rate, opens the game.</summary>
public sealed class Preload : SingletonMB<Preload>
{
    protected override void OnFirstFrame()
    {
        SocialSdk.Init();
        Analytics.Initialize();
        Launch();
    }

    private void Launch()
    {
        Time.TargetFrameRate = 60;
        if (Scenes.LoadedCount == 1)
        {
            Scenes.Load(1);
        }
    }
}
