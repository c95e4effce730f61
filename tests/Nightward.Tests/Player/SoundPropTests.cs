/*
 * Checks how a SoundProp turns the movement and tilt of its object into clips, and how the sound
 * listener follows the player. AddRoom registers a scene that adds one prop to the objects of the
 * PlayerStage scene, and Stage opens it. The prop tests then move or turn the prop through its
 * transform, run frames, and count the clips the stage has recorded by name. Time matters
 * throughout, because a prop is silent until two seconds have passed, so a test of its sounds must
 * first run beyond that.
 */
using System.Numerics;
using Nightward.Engine;
using Nightward.Engine.Audio;
using Nightward.Engine.Content;
using Nightward.Player;

namespace Nightward.Tests.Player;

public sealed class SoundPropTests
{
    private const string Room = "PropRoom";
    /// <summary>
    /// 4000 samples at 8000 a second last 0.5 seconds, the length that the restart count further
    /// down depends on.
    /// </summary>
    private static readonly AudioClip Moving = new("propSlide", new float[4000], 8000);
    private static readonly AudioClip Drop = new("propDrop", new float[2000], 8000);

    private static void AddRoom(ContentLibrary library) =>
        library.CodeScenes[Room] = runtime =>
        {
            var objects = library.BuildScene(PlayerStage.Scene, runtime).ToList();
            var prop = new GameObject("Prop");
            prop.transform.position = new Vector3(3f, 0.5f, -3f);
            var source = (AudioSource)prop.AddComponentUnawoken(typeof(AudioSource));
            source.playOnAwake = false;
            var sounds = (SoundProp)prop.AddComponentUnawoken(typeof(SoundProp));
            // The order carries meaning: the first clip is heard when the prop moves, the second
            // when it tips over.
            sounds.moveAudio = [Moving, Drop];
            objects.Add(prop);
            return objects;
        };

    private static PlayerStage Stage() => new(addScenes: AddRoom, scene: Room);

    private static Transform Prop => GameObject.Find("Prop")!.transform;

    /// <summary>
    /// The limits are exclusive and form two bands, between 60 and 120 degrees and between 240 and
    /// 300. So 61 and 119 drop while 60 and 120 do not, and a prop turned nearly upside down, from
    /// 120 to 240, does not drop either.
    /// </summary>
    [Theory]
    [InlineData(60f, 0f, false)]
    [InlineData(61f, 0f, true)]
    [InlineData(90f, 0f, true)]
    [InlineData(119f, 0f, true)]
    [InlineData(120f, 0f, false)]
    [InlineData(240f, 0f, false)]
    [InlineData(241f, 0f, true)]
    [InlineData(299f, 0f, true)]
    [InlineData(300f, 0f, false)]
    [InlineData(0f, 60f, false)]
    [InlineData(0f, 75f, true)]
    [InlineData(0f, 300f, false)]
    [InlineData(0f, 290f, true)]
    [InlineData(0f, 30f, false)]
    public void A_prop_tipped_past_60_degrees_about_x_or_z_drops_once(float aboutX, float aboutZ, bool drops)
    {
        using var stage = Stage();
        // Runs past the two silent seconds, so that a missing drop is due to the angle and not to
        // the delay.
        stage.Seconds(2.2f);
        Prop.rotation = QuaternionMath.Euler(aboutX, 0f, aboutZ);
        stage.Frames(2);
        Assert.Equal(drops ? 1 : 0, stage.Sounds("propDrop").Count());
        Assert.Equal(drops, Prop.gameObject.GetComponent<SoundProp>()!.isDrop);

        // Righted and tipped again: never a second drop.
        Prop.rotation = Quaternion.Identity;
        stage.Frames(2);
        Prop.rotation = QuaternionMath.Euler(aboutX, 0f, aboutZ);
        stage.Seconds(1f);
        Assert.Equal(drops ? 1 : 0, stage.Sounds("propDrop").Count());
    }

    [Fact]
    public void Nothing_sounds_in_the_first_two_seconds_whatever_happens_to_the_prop()
    {
        using var stage = Stage();
        // At 30 frames a second, 55 frames are about 1.83 seconds, just short of the two-second
        // limit.
        for (int frame = 0; frame < 55; frame++)
        {
            Prop.position += new Vector3(0.05f, 0f, 0f);
            stage.Frames(1);
        }
        Assert.Empty(stage.Sounds("propSlide"));
        Assert.Empty(stage.Sounds("propDrop"));
        // Moved since it started: the sound comes as soon as the delay is over, and stops at rest.
        stage.Seconds(0.3f);
        Assert.Single(stage.Sounds("propSlide"));
        Assert.InRange(stage.Sounds("propSlide").Single().Time, 2f, 2.1f);
        // The first sound began less than half a second ago, so its clip would still be running. A
        // second start here shows that it was cut off when the prop came to rest.
        Prop.position += new Vector3(0.05f, 0f, 0f);
        stage.Frames(1);
        Assert.Equal(2, stage.Sounds("propSlide").Count());
    }

    [Fact]
    public void A_moving_prop_restarts_its_sound_when_the_window_runs_out_and_an_event_prop_stays_silent()
    {
        using var stage = Stage();
        SoundProp sounds = Prop.gameObject.GetComponent<SoundProp>()!;
        // With eventIs set, a full second of movement after the delay must leave no slide sound.
        sounds.eventIs = true;
        stage.Seconds(2.2f);
        for (int frame = 0; frame < 30; frame++)
        {
            Prop.position += new Vector3(0.02f, 0f, 0f);
            stage.Frames(1);
        }
        Assert.Empty(stage.Sounds("propSlide"));

        sounds.eventIs = false;
        for (int frame = 0; frame < 30; frame++)
        {
            Prop.position += new Vector3(0.02f, 0f, 0f);
            stage.Frames(1);
        }
        // One second of moving with a half-second clip: the sound starts twice.
        Assert.Equal(2, stage.Sounds("propSlide").Count());
    }

    [Fact]
    public void The_sound_listener_keeps_to_the_player_and_does_not_turn_with_it()
    {
        using var stage = new PlayerStage();
        stage.Frames(1);
        Transform ears = GameObject.Find("Ears")!.transform;
        // Having no parent, the listener cannot inherit the player's turn; its position has to be
        // carried over each time the player moves.
        Assert.Null(ears.Parent);
        stage.PlayerObject.transform.rotation = QuaternionMath.Euler(0f, 90f, 0f);
        stage.PlayerObject.transform.position = new Vector3(2f, 0f, 1f);
        stage.Frames(2);
        Assert.True(Vector3.Distance(stage.Position, ears.position) < 1e-4f, $"ears at {ears.position}, player at {stage.Position}");
        // Shows that the player really stayed at its new place, since the distance check alone
        // would also pass if neither had moved.
        Assert.Equal(2f, ears.position.X, 3);
        Assert.Equal(Quaternion.Identity, ears.rotation);
    }
}
