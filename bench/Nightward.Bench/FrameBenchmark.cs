/*
 * Times Runtime.Frame, at a thirtieth of a second a frame, over 200 objects that each carry a
 * Drifter moving its transform, with a Stepper counting fixed steps on every fourth, then clears
 * the current runtime.
 */
using Nightward.Engine;

namespace Nightward.Bench;

/// <summary>One headless frame of a scene of 200 objects that each run per-frame work.</summary>
public static class FrameBenchmark
{
    private sealed class Drifter : Component
    {
        public float speed = 0.5f;

        protected override void Update()
        {
            Vector3 position = transform.position;
            position.X += speed * Time.deltaTime;
            if (position.X > 10f) position.X = -10f;
            transform.position = position;
        }
    }

    private sealed class Stepper : Component
    {
        public int steps;

        protected override void FixedUpdate() => steps++;
    }

    public static void Run()
    {
        var runtime = new Runtime();
        for (int index = 0; index < 200; index++)
        {
            var gameObject = new GameObject($"Object {index}");
            // Twenty columns with x from -10 to 9, and ten rows by integer division with z from 0
            // to 9: index 45 stands at (-5, 0, 2).
            gameObject.transform.position = new Vector3(index % 20 - 10, 0, index / 20);
            gameObject.AddComponent<Drifter>();
            if (index % 4 == 0) gameObject.AddComponent<Stepper>();
        }
        Measure.Run("frame: 200 objects with per-frame components", () => runtime.Frame(1f / 30f), warmUp: 5_000, iterations: 20_000);
        Runtime.ClearCurrent();
    }
}
