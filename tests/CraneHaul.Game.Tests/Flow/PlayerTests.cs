/*
 * Checks how Player follows phase changes and how SaveManager advances the level, without the
 * game's own scenes. Each test registers a small scene holding just the components it needs,
 * starts a HeadlessHost on it and steps one frame before using the singletons. Shutdown ends each
 * test and takes the scene's phase handlers with it.
 */
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Hosting;

namespace CraneHaul.Game.Tests.Flow;

public class PlayerTests
{
    [Fact]
    public void Player_tracks_playing_and_advances_the_level_once_per_win()
    {
        Log.ToStandardError = false;
        var host = new HeadlessHost();
        host.Runtime.RegisterScene(0, "P", _ =>
        {
            var o = new GameObject("m");
            o.AddComponent<FSMManager>();
            o.AddComponent<SaveManager>();
            o.AddComponent<Player>();
        });
        host.Start(0);
        host.Step();
        Player p = Player.Instance!;
        FSMManager fsm = FSMManager.Instance!;

        fsm.ChangePhase(GamePhase.GAME);
        Assert.True(p.m_IsPlaying);
        fsm.ChangePhase(GamePhase.SUCCESS);
        Assert.False(p.m_IsPlaying);
        Assert.Equal(2, SaveManager.Instance!.GetLevel());
        // A phase number made by a cast: leaving SUCCESS for it must not count as a second win.
        fsm.ChangePhase((GamePhase)9);
        Assert.Equal(2, SaveManager.Instance!.GetLevel());
        fsm.ChangePhase(GamePhase.FAILURE);
        Assert.Equal(2, SaveManager.Instance!.GetLevel());

        int handlers = FSMManager.HandlerCount;
        host.Shutdown();
        // Exactly one subscription goes away with this scene.
        Assert.Equal(handlers - 1, FSMManager.HandlerCount);
    }

    [Fact]
    public void Level_up_stops_at_the_largest_level_instead_of_wrapping_below_one()
    {
        Log.ToStandardError = false;
        var host = new HeadlessHost();
        host.Runtime.RegisterScene(0, "P", _ => new GameObject("m").AddComponent<SaveManager>());
        host.Start(0);
        host.Step();
        try
        {
            // Starts one below the top: the first LevelUp gives 2147483647, and the second must
            // stay there, where a plain unchecked addition would wrap to -2147483648.
            CraneHaul.Engine.Services.Settings.SetInt(SaveManager.c_LevelSaveKey, int.MaxValue - 1);
            SaveManager.Instance!.LevelUp();
            Assert.Equal(int.MaxValue, SaveManager.Instance!.GetLevel());
            SaveManager.Instance!.LevelUp();
            Assert.Equal(int.MaxValue, SaveManager.Instance!.GetLevel());
        }
        finally
        {
            host.Shutdown();
        }
    }
}
