using System.Numerics;

namespace Nightward.Engine.Tests.PhysicsLayer;

/// <summary>
/// A replay must play the same in every run. The physics library finds the pairs of shapes to test in
/// a hash table whose layout changes from process to process; contacts that begin in the same step must
/// not take their order from it. Within one process the layout is moved instead: fixed boxes far off,
/// made first, give the same scene other places in the table.
/// </summary>
public sealed class ContactOrderTests
{
    [Fact]
    public void A_box_that_meets_a_floor_and_two_walls_at_once_moves_the_same_wherever_the_pair_table_puts_its_contacts()
    {
        List<string> first = Play(boxesFarOff: 0);
        for (int boxesFarOff = 1; boxesFarOff <= 12; boxesFarOff++)
        {
            List<string> other = Play(boxesFarOff);
            int frame = Enumerable.Range(0, first.Count).FirstOrDefault(index => first[index] != other[index], -1);
            Assert.True(frame < 0, $"with {boxesFarOff} boxes far off, the box moved otherwise from frame {frame}: {other[Math.Max(frame, 0)]} instead of {first[Math.Max(frame, 0)]}");
        }
    }

    /// <summary>The box's place and turn, to the bit, each frame of a second.</summary>
    private static List<string> Play(int boxesFarOff)
    {
        using var game = new TestGame();
        for (int index = 0; index < boxesFarOff; index++) PhysicsObjects.Box("Far Off", new Vector3(100f + index * 3f, 0f, 100f), Vector3.One);
        PhysicsObjects.Floor();
        PhysicsObjects.Box("West Wall", new Vector3(-0.5f, 1f, 0f), new Vector3(1f, 2f, 4f));
        PhysicsObjects.Box("South Wall", new Vector3(0f, 1f, -0.5f), new Vector3(4f, 2f, 1f));
        // Made a little into all three, so that its three contacts begin in its first step.
        GameObject box = PhysicsObjects.Box("Crate", new Vector3(0.45f, 0.46f, 0.47f), Vector3.One);
        box.transform.rotation = Quaternion.CreateFromYawPitchRoll(0.05f, 0.03f, 0.02f);
        box.AddComponent<Rigidbody>();

        var frames = new List<string>();
        for (int frame = 0; frame < 30; frame++)
        {
            game.Frames(1);
            Vector3 place = box.transform.position;
            Quaternion turn = box.transform.rotation;
            frames.Add(string.Join(' ', new[] { place.X, place.Y, place.Z, turn.X, turn.Y, turn.Z, turn.W }.Select(value => BitConverter.SingleToInt32Bits(value).ToString("x8"))));
        }
        return frames;
    }
}
