/*
 * Builds a whole replay in memory, one JSON object a line, and writes it out in a single call.
 * Each frame takes the same steps: perhaps resize the window, continue or replace the pointer
 * gesture, perhaps press or let go of a key, then append the line. Gesture, pointer velocity and
 * held key carry over between frames. One seeded generator feeds all the choices, so adding,
 * removing or reordering a draw changes the recording a seed gives.
 */
using System.Globalization;
using System.Text;
using Slashfall.Engine;

namespace Slashfall.Desktop.Tests.Soak;

/// <summary>
/// A random input recording in the game's replay format, from a seed: mouse drags across the screen,
/// clicks shorter than a frame, one- and two-finger touches, held and tapped keys, and now and then a
/// new window size. The same seed gives the same file.
/// </summary>
internal static class SoakRecording
{
    public const float FrameSeconds = 1f / 60f;

    private static readonly (int Width, int Height)[] WindowSizes = [(540, 960), (720, 1280), (480, 854), (960, 540), (1080, 1920), (600, 600)];

    // Escape ends the run (it is the game's quit key); everything else a player might press is in.
    private static readonly Key[] Keys = [Key.Space, Key.Enter, Key.Left, Key.Right, Key.Up, Key.Down, Key.A, Key.D, Key.W, Key.S, Key.Alpha1, Key.Tab, Key.F4, Key.F5];

    public static void Write(string path, int frames, int seed)
    {
        var random = new Random(seed);
        var text = new StringBuilder();
        var (width, height) = WindowSizes[0];
        var gesture = Gesture.None;
        // Zero makes frame 1 pick a gesture at once.
        var left = 0;
        float x = width / 2f, y = height / 2f, dx = 0f, dy = 0f;
        Key? held = null;
        for (var frame = 1; frame <= frames; frame++)
        {
            // At 0.002 a frame, a size is drawn about once in 500 frames, so a short run may have
            // none. This comes before the pointer moves, so the steps below keep to the new
            // bounds.
            if (random.NextDouble() < 0.002)
            {
                (width, height) = WindowSizes[random.Next(WindowSizes.Length)];
                x = Math.Min(x, width - 1);
                y = Math.Min(y, height - 1);
            }

            var pressed = 0;
            var released = 0;
            // The test sees the count before the decrement, so a gesture given n lasts n + 1
            // frames: a drag with 4 moves on the next four frames and is replaced on the fifth.
            if (left-- <= 0)
            {
                if (gesture is Gesture.Drag)
                {
                    // The release falls on the first frame of the next gesture, at that gesture's
                    // start point; if another drag follows, one line holds both pressed and
                    // released.
                    released = 1;
                }

                (gesture, left) = random.Next(10) switch
                {
                    < 4 => (Gesture.Drag, random.Next(4, 40)),
                    < 6 => (Gesture.Click, 0),
                    < 8 => (Gesture.Touch, random.Next(3, 30)),
                    _ => (Gesture.None, random.Next(5, 60)),
                };
                x = random.Next(width);
                y = random.Next(height);
                var angle = random.NextDouble() * Math.Tau;
                var speed = 5 + random.NextDouble() * 60;
                (dx, dy) = ((float)(Math.Cos(angle) * speed), (float)(Math.Sin(angle) * speed));
                if (gesture is Gesture.Drag)
                {
                    pressed = 1;
                }
            }
            else
            {
                // Runs whatever the gesture, so the pointer also drifts with no button down. At an
                // edge it slides along the border.
                x = Math.Clamp(x + dx, 0, width - 1);
                y = Math.Clamp(y + dy, 0, height - 1);
            }

            var buttons = gesture is Gesture.Drag ? 1 : 0;
            // Down and up share one frame and buttons stays 0, so only the pressed and released
            // fields tell of the click.
            if (gesture is Gesture.Click)
            {
                (pressed, released) = (1, 1);
                gesture = Gesture.None;
            }

            string? keyPressed = null;
            // A held key has a 1 in 5 chance of release on each later frame, so holds average five
            // frames.
            if (held is null && random.NextDouble() < 0.01)
            {
                held = Keys[random.Next(Keys.Length)];
                keyPressed = held.ToString();
            }
            else if (held is not null && random.NextDouble() < 0.2)
            {
                held = null;
            }

            // A decimal comma from the machine's locale would break the JSON, hence the invariant
            // culture.
            text.Append(CultureInfo.InvariantCulture, $"{{\"frame\":{frame},\"dt\":{FrameSeconds.ToString("R", CultureInfo.InvariantCulture)},\"width\":{width},\"height\":{height},\"x\":{x:0.##},\"y\":{y:0.##},\"buttons\":{buttons}");
            if (pressed != 0)
            {
                text.Append(CultureInfo.InvariantCulture, $",\"pressed\":{pressed}");
            }

            if (released != 0)
            {
                text.Append(CultureInfo.InvariantCulture, $",\"released\":{released}");
            }

            if (held is not null)
            {
                text.Append(CultureInfo.InvariantCulture, $",\"keys\":[\"{held}\"]");
            }

            if (keyPressed is not null)
            {
                text.Append(CultureInfo.InvariantCulture, $",\"keysPressed\":[\"{keyPressed}\"]");
            }

            if (gesture is Gesture.Touch)
            {
                text.Append(CultureInfo.InvariantCulture, $",\"touches\":[{{\"id\":0,\"x\":{x:0.##},\"y\":{y:0.##}}}");
                // The count drops by one a frame, so the second finger comes and goes on alternate
                // frames. It mirrors the first through the screen's centre: at width 540, x 100
                // gives 439.
                if (left % 2 == 0)
                {
                    text.Append(CultureInfo.InvariantCulture, $",{{\"id\":1,\"x\":{width - 1 - x:0.##},\"y\":{height - 1 - y:0.##}}}");
                }

                text.Append(']');
            }

            text.Append("}\n");
        }

        File.WriteAllText(path, text.ToString());
    }

    private enum Gesture
    {
        None,
        Drag,
        Click,
        Touch,
    }
}
