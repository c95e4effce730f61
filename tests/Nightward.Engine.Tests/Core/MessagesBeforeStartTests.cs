using System.Numerics;
using Nightward.Engine.Hosting;
using Nightward.Engine.Tests.PhysicsLayer;
using Nightward.Engine.UI;

namespace Nightward.Engine.Tests.Core;

/// <summary>
/// A message that comes to a component in the frame it was made (a focus change as its scene loads,
/// a button pressed at once, a contact of an object made mid-step) finds its Start already run.
/// </summary>
public sealed class MessagesBeforeStartTests : IDisposable
{
    private readonly TestGame game = new();

    public void Dispose() => game.Dispose();

    /// <summary>Finds what it needs in Start, as the game's components do, and fails without it.</summary>
    private sealed class NeedsItsStart : Component
    {
        public static readonly List<string> Heard = new();
        private List<string>? heard;

        protected override void Start()
        {
            heard = Heard;
            heard.Add("Start");
        }

        protected override void OnApplicationFocus(bool focused) => heard!.Add($"focus {focused}");

        protected override void OnTriggerEnter(Collider other) => heard!.Add($"enter {other.name}");

        public void Pressed() => heard!.Add("pressed");
    }

    /// <summary>Makes a listener inside the trigger volume in its first physics step, before the contacts.</summary>
    private sealed class MakesOneInAStep : Component
    {
        private bool made;

        protected override void FixedUpdate()
        {
            if (made) return;
            made = true;
            GameObject crate = PhysicsObjects.Box("Crate", new Vector3(0f, 1f, 0f), new Vector3(0.5f));
            crate.AddComponent<Rigidbody>().isKinematic = true;
            crate.AddComponent<NeedsItsStart>();
        }
    }

    public static TheoryData<string, string> Messages() => new()
    {
        { "focus", "focus False" },
        { "press", "pressed" },
        { "trigger", "enter Volume" },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void A_message_in_the_first_frame_comes_after_Start(string message, string heard)
    {
        NeedsItsStart.Heard.Clear();
        game.AddScene("Arrival", () =>
        {
            if (message == "trigger")
            {
                GameObject volume = PhysicsObjects.Box("Volume", new Vector3(0f, 1f, 0f), new Vector3(2f));
                volume.GetComponent<BoxCollider>()!.isTrigger = true;
                new GameObject("Maker").AddComponent<MakesOneInAStep>();
                return;
            }
            var listener = new GameObject("Listener").AddComponent<NeedsItsStart>();
            var button = listener.gameObject.AddComponent<Button>();
            button.onClick.Add(new ButtonAction { target = listener, method = nameof(NeedsItsStart.Pressed) });
        });
        game.Runtime.Scenes.LoadSceneNow("Arrival");
        if (message == "focus") game.Runtime.SetFocus(false);
        if (message == "press") game.Runtime.InputBackend = new ScriptedInput(InputScript.Parse("""[{ "t": 0, "press": "Listener" }]"""));

        game.Frames(1);

        Assert.Equal(["Start", heard], NeedsItsStart.Heard.Take(2));
    }

    [Fact]
    public void A_disabled_component_hears_no_focus_change_until_it_has_started()
    {
        NeedsItsStart.Heard.Clear();
        var listener = new GameObject("Listener").AddComponent<NeedsItsStart>();
        listener.enabled = false;
        game.Runtime.SetFocus(false);
        game.Frames(1);
        Assert.Empty(NeedsItsStart.Heard);

        listener.enabled = true;
        game.Runtime.SetFocus(true);
        game.Frames(1);

        Assert.Equal(["Start", "focus True"], NeedsItsStart.Heard);
    }
}
