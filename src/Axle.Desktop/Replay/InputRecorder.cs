/*
 * Run-length encodes input: Capture reads a frame into axes, held and pointer, compares them with
 * stepAxes, stepHeld and stepPointer of the open step, and either lengthens that step or closes it
 * and opens another. ToScript closes the last step and writes them all in the JSON form that
 * InputScript.Parse reads. Capture has to run once for each frame, in order, because a step stores
 * a count of frames and no frame numbers.
 */
using System.Text;
using System.Text.Json;
using Axle.Host;

namespace Axle.Desktop.Replay;

/// <summary>
/// Records what the player did, frame by frame, as input-script steps: the raw axes (the mouse axes as the
/// game read them), the keys and buttons held, and the pointer position once it has left (0, 0). Identical
/// consecutive frames become one step, so a replay of the written file gives the game the same input in every frame.
/// </summary>
internal sealed class InputRecorder
{
    private static readonly Key[] Keys = Enum.GetValues<Key>();

    private readonly List<InputStep> steps = [];
    private readonly List<KeyValuePair<string, float>> axes = [];
    private readonly List<KeyValuePair<string, float>> stepAxes = [];
    /// <summary>
    /// One flag for each entry of Keys, then one for each mouse button. Read fills this layout and
    /// EndStep turns an index back into a name by it, so the two must change together.
    /// </summary>
    private readonly bool[] held = new bool[Keys.Length + Enum.GetValues<MouseButton>().Length];
    private readonly bool[] stepHeld;
    private int stepFrames;
    private Vec2 pointer;
    private Vec2 stepPointer;
    /// <summary>
    /// Stays true once set, so a later return to (0, 0) is still written out.
    /// </summary>
    private bool pointerMoved;

    public InputRecorder() => stepHeld = new bool[held.Length];

    /// <summary>Takes the input of the frame just run.</summary>
    public void Capture(Input input)
    {
        Read(input);
        if (stepFrames > 0 && Same())
        {
            stepFrames++;
            return;
        }
        // The old step closes before pointerMoved is updated; otherwise a step spent at (0, 0)
        // would gain a pointer entry as soon as the next frame moved it.
        EndStep();
        pointerMoved |= pointer.X != 0f || pointer.Y != 0f;
        stepAxes.Clear();
        stepAxes.AddRange(axes);
        Array.Copy(held, stepHeld, held.Length);
        stepPointer = pointer;
        stepFrames = 1;
    }

    private void Read(Input input)
    {
        InputFrame frame = input.Current;
        pointer = frame.PointerPosition;
        axes.Clear();
        frame.CopyAxes(axes);
        // Runs backwards so that a removal does not shift entries still to be visited. The frame's
        // own mouse axes give way to the GetRawAxis values added below, where zeros are left out.
        for (int i = axes.Count - 1; i >= 0; i--)
        {
            if (AxisNames.IsMouse(axes[i].Key))
            {
                axes.RemoveAt(i);
            }
        }
        for (int m = 0; m < AxisNames.Mouse.Count; m++)
        {
            string name = AxisNames.Mouse[m];
            float value = input.GetRawAxis(name);
            if (value != 0f)
            {
                axes.Add(new(name, value));
            }
        }
        // Same compares axes position by position, so a fixed order keeps equal frames equal
        // whatever order CopyAxes gives.
        SortByName(axes);
        for (int i = 0; i < Keys.Length; i++)
        {
            held[i] = frame.IsHeld(Keys[i]);
        }
        for (int b = 0; b < held.Length - Keys.Length; b++)
        {
            // The cast relies on button values running from 0 without gaps; keys are looked up
            // through Keys and need no such rule.
            held[Keys.Length + b] = frame.IsHeld((MouseButton)b);
        }
    }

    // An insertion sort: the list is a handful of axes, and List.Sort with a comparer allocates a delegate each call.
    private static void SortByName(List<KeyValuePair<string, float>> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            KeyValuePair<string, float> item = list[i];
            int j = i - 1;
            for (; j >= 0 && string.CompareOrdinal(list[j].Key, item.Key) > 0; j--)
            {
                list[j + 1] = list[j];
            }
            list[j + 1] = item;
        }
    }

    /// <summary>
    /// Compares exactly, with no tolerance: the smallest change of an axis or the pointer starts a
    /// new step.
    /// </summary>
    private bool Same()
    {
        if (axes.Count != stepAxes.Count || !held.AsSpan().SequenceEqual(stepHeld) || pointer.X != stepPointer.X || pointer.Y != stepPointer.Y)
        {
            return false;
        }
        for (int i = 0; i < axes.Count; i++)
        {
            if (axes[i].Key != stepAxes[i].Key || axes[i].Value != stepAxes[i].Value)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Does nothing when no step is open, as on the first Capture or a second ToScript in a row.
    /// </summary>
    private void EndStep()
    {
        if (stepFrames == 0)
        {
            return;
        }
        var names = new List<InputName>();
        for (int i = 0; i < stepHeld.Length; i++)
        {
            if (stepHeld[i])
            {
                names.Add(i < Keys.Length ? new InputName(Keys[i], null) : new InputName(Key.None, (MouseButton)(i - Keys.Length)));
            }
        }
        // The axes are copied because Capture clears and refills stepAxes. The press list stays
        // empty: a key tapped for one frame is a hold in a step of 1 frame.
        steps.Add(new InputStep(stepFrames, [.. stepAxes], names, [], pointerMoved ? stepPointer : null));
        stepFrames = 0;
    }

    /// <summary>The recording so far as an input script, one step a line.</summary>
    public string ToScript()
    {
        // This leaves no step open, so a Capture after it starts a new step even if the input has
        // not changed.
        EndStep();
        var text = new StringBuilder("[\n");
        for (int i = 0; i < steps.Count; i++)
        {
            text.Append("  ").Append(StepJson(steps[i])).Append(i + 1 < steps.Count ? ",\n" : "\n");
        }
        return text.Append("]\n").ToString();
    }

    private static string StepJson(InputStep step)
    {
        using var buffer = new MemoryStream();
        // The writer has its own inner block because disposing it flushes the JSON into the
        // buffer, which must happen before ToArray.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("frames", step.Frames);
            if (step.Axes.Count > 0)
            {
                w.WriteStartObject("axes");
                foreach (KeyValuePair<string, float> axis in step.Axes)
                {
                    w.WriteNumber(axis.Key, axis.Value);
                }
                w.WriteEndObject();
            }
            if (step.Pointer is { } p)
            {
                w.WriteStartArray("pointer");
                w.WriteNumberValue(p.X);
                w.WriteNumberValue(p.Y);
                w.WriteEndArray();
            }
            if (step.Hold.Count > 0)
            {
                w.WriteStartArray("hold");
                foreach (InputName name in step.Hold)
                {
                    w.WriteStringValue(name.ToString());
                }
                w.WriteEndArray();
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
