/*
 * Checks how the player eases the global time scale when Input.bulletTimePress is raised or
 * lowered. The flag is a level that stays set until a test clears it, and the player reacts to it
 * as frames are stepped. The physics step and the audio pitch have to follow the time scale, and a
 * sound marks each way in and out. The remaining tests cover when the player must leave the time
 * scale alone: while paused, when bullet time is not allowed, and when something else has slowed
 * the game.
 */
using System.Numerics;
using Breachline.Engine;
using Breachline.Kits.Fps;

namespace Breachline.Kits.Tests.Fps;

public sealed class PlayerBulletTimeTests : PlayerTest
{
    public PlayerBulletTimeTests()
    {
        Floor();
        BuildPlayer();
        // The expected values below use 0.35 literally, so change them together.
        Player.bulletTimeSpeed = 0.35f;
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void Raising_the_flag_eases_the_time_scale_down_by_ten_frame_steps_per_frame(int fps)
    {
        float dt = 1f / fps;
        Input.bulletTimePress = true;
        // Each step shrinks along with the time scale itself. At 60 fps the factor is 1 - 10/60,
        // giving 0.833, 0.694, 0.579, 0.482, 0.402 and then 0.335, which is held at 0.35. At 30
        // fps the floor is reached in three frames, so both take a tenth of a second.
        float expected = 1f;
        for (int i = 0; i < fps; i++)
        {
            Frame(1, dt);
            // Each frame's step is the scaled frame time that frame ran with.
            expected = MathF.Max(0.35f, expected - 10f * dt * expected);
            Assert.Equal(expected, Time.timeScale, 5);
            // Scaling the physics step as well keeps the number of physics steps per rendered
            // frame the same: at 0.35 it is 0.007.
            Assert.Equal(0.02f * Time.timeScale, Time.fixedDeltaTime, 6);
            Assert.Equal(Time.timeScale, Rig.audio.pitch, 5);
        }
        Assert.Equal(0.35f, Time.timeScale);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(200)]
    public void Lowering_the_flag_eases_back_and_lands_on_exactly_one(int fps)
    {
        float dt = 1f / fps;
        Input.bulletTimePress = true;
        Seconds(1f, dt);
        Input.bulletTimePress = false;
        var seen = new List<float>();
        // Stops at the first exact 1 and gives up after one second of frames, so a scale that only
        // creeps close to 1 fails below.
        for (int i = 0; i < fps && Time.timeScale != 1f; i++)
        {
            Frame(1, dt);
            seen.Add(Time.timeScale);
        }
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(0.02f, Time.fixedDeltaTime);
        Assert.Equal(1f, Rig.audio.pitch);
        // Within 0.05 of 1 it snaps: no value between 0.95 and 1 is ever seen.
        Assert.DoesNotContain(seen, v => v >= 0.95f && v < 1f);
        // Sorting changes nothing only if the scale never dipped on its way up.
        Assert.Equal(seen.OrderBy(v => v), seen);
    }

    [Fact]
    public void The_enter_and_exit_sounds_play_once_per_round_of_bullet_time()
    {
        Input.bulletTimePress = true;
        Seconds(2f);
        Input.bulletTimePress = false;
        Seconds(2f);
        Assert.Equal(1, Played("SlowMotionIn"));
        Assert.Equal(1, Played("SlowMotionOut"));
        Input.bulletTimePress = true;
        Seconds(0.5f);
        // Holding the flag for two seconds played the sound once, and raising it again plays it
        // once more, so the trigger is rearmed by leaving bullet time.
        Assert.Equal(2, Played("SlowMotionIn"));
    }

    [Fact]
    public void A_paused_game_stays_paused_whatever_the_flag_says()
    {
        Time.timeScale = 0f;
        Input.bulletTimePress = true;
        Seconds(1f);
        Assert.Equal(0f, Time.timeScale);
        Input.bulletTimePress = false;
        Seconds(1f);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(0, Played("SlowMotionIn") + Played("SlowMotionOut"));
    }

    [Fact]
    public void Bullet_time_that_is_not_allowed_leaves_time_alone()
    {
        Player.allowBulletTime = false;
        Input.bulletTimePress = true;
        Seconds(1f);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(0, Played("SlowMotionIn"));
    }

    [Fact]
    public void Outside_bullet_time_the_player_does_not_fight_another_time_scale()
    {
        // The flag is never raised here, so a slowdown set by other code must survive the player's
        // updates.
        Time.timeScale = 0.5f;
        Seconds(1f);
        Assert.Equal(0.5f, Time.timeScale);
    }

    [Fact]
    public void The_time_scale_is_one_when_the_players_scene_starts()
    {
        // Stands for values left over from an earlier scene, such as a pause menu. No frame is
        // stepped after loading, so the reset must happen while the scene is being set up.
        Time.timeScale = 0f;
        Time.fixedDeltaTime = 0.005f;
        Rt.LoadScene("Level", _ =>
        {
            Floor();
            PlayerRigBuilder.Build<TestInput>(Vector3.Zero, Quaternion.Identity);
        });
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(0.02f, Time.fixedDeltaTime);
    }
}
