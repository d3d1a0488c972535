/*
 * Tests the two preference actions, PlayerKeepxSetValue and PlayerKeepsxGetValue, which copy
 * values between variables and the preference store through paired lists of keys and holders.
 * Scalars go to the store's own entries, a bool as an integer, and vectors, colours, rectangles
 * and quaternions as FloatListRecord text. Tests that need a restart run one action over a
 * PreferenceFile and then open that file again for the other; the rest use the in-memory store of
 * a single ActionRun. Damaged records are reported in the host log, unsupported kinds in the
 * machine's action log.
 */
using System.ComponentModel;
using System.Reflection;
using Axle.Game.Actions;
using Axle.Host;

namespace Axle.Game.Tests.Actions;

public class PreferenceActionTests
{
    /// <summary>
    /// Fills both lists from the same entries in the same order, because the actions pair keys[i]
    /// with values[i].
    /// </summary>
    private static T Entries<T>(params (string Key, AnyVariable Holder)[] entries) where T : PreferenceAction, new() => new()
    {
        keys = [.. entries.Select(e => new StringVariable(e.Key))],
        values = [.. entries.Select(e => e.Holder)],
    };

    /// <summary>
    /// Builds a holder with its own value instead of a variable's name; fill must set the slot that
    /// belongs to kind, since that is the one saved.
    /// </summary>
    private static AnyVariable Literal(VariableKind kind, Action<AnyVariable> fill)
    {
        var holder = new AnyVariable { Kind = kind };
        fill(holder);
        return holder;
    }

    /// <summary>
    /// A holder that points to a variable but has no name, which the actions treat as "none".
    /// </summary>
    private static AnyVariable None(VariableKind kind) => AnyVariable.Named(kind, "");

    /// <summary>A variable of every stored kind, named after its kind, set to values a default could not produce.</summary>
    private static Variable[] Sample() =>
    [
        new() { Name = "Float", Kind = VariableKind.Float, FloatValue = -0f },
        new() { Name = "Int", Kind = VariableKind.Int, IntValue = -42 },
        new() { Name = "Bool", Kind = VariableKind.Bool, BoolValue = true },
        new() { Name = "String", Kind = VariableKind.String, StringValue = "snow ❄" },
        new() { Name = "Vec2", Kind = VariableKind.Vec2, Vec2Value = new Vec2(-0f, float.PositiveInfinity) },
        new() { Name = "Vec3", Kind = VariableKind.Vec3, Vec3Value = new Vec3(float.NaN, float.NegativeInfinity, 3f) },
        new() { Name = "Color", Kind = VariableKind.Color, ColorValue = new Color(0.1f, 0.2f, 0.3f, 0.4f) },
        new() { Name = "Rect", Kind = VariableKind.Rect, RectValue = new Rect(1f, 2f, 3f, -0f) },
        new() { Name = "Quat", Kind = VariableKind.Quat, QuatValue = new Quat(0.5f, 0.5f, 0.5f, 0.5f) },
    ];

    /// <summary>
    /// The order must match Sample(), because the round-trip test compares the two by index.
    /// </summary>
    private static readonly VariableKind[] StoredKinds =
        [VariableKind.Float, VariableKind.Int, VariableKind.Bool, VariableKind.String, VariableKind.Vec2, VariableKind.Vec3, VariableKind.Color, VariableKind.Rect, VariableKind.Quat];

    /// <summary>
    /// Pairs a key such as "kInt" with the variable named "Int", so the variables passed to a run
    /// must be named after their kinds.
    /// </summary>
    private static (string, AnyVariable)[] EveryKindByName() => [.. StoredKinds.Select(k => ("k" + k, AnyVariable.Named(k, k.ToString())))];

    /// <summary>Every slot as bits, so that −0 and NaN compare exactly.</summary>
    private static string Bits(VariableValue v) => string.Join(",", new[]
    {
        v.FloatValue, v.Vec2Value.X, v.Vec2Value.Y, v.Vec3Value.X, v.Vec3Value.Y, v.Vec3Value.Z,
        v.ColorValue.R, v.ColorValue.G, v.ColorValue.B, v.ColorValue.A, v.RectValue.X, v.RectValue.Y, v.RectValue.Width, v.RectValue.Height,
        v.QuatValue.X, v.QuatValue.Y, v.QuatValue.Z, v.QuatValue.W,
    }.Select(f => BitConverter.SingleToInt32Bits(f).ToString("X8"))) + $"|{v.IntValue}|{v.BoolValue}|{v.StringValue}";

    [Fact]
    public void SetThenGet_RoundTripsEveryKindThroughTheFile_WithBitPatternsKept()
    {
        using var file = new PreferenceFile();
        Variable[] written = Sample();
        ActionRun set = ActionRun.Start([Entries<PlayerKeepxSetValue>(EveryKindByName())], written, store: file.Open());
        Assert.True(set.Finished);

        // The marker text shows whether reading touches a slot it should not: it must survive in
        // every variable except the one of kind String.
        Variable[] read = [.. StoredKinds.Select(k => new Variable { Name = k.ToString(), Kind = k, StringValue = "stale" })];
        ActionRun get = ActionRun.Start([Entries<PlayerKeepsxGetValue>(EveryKindByName())], read, store: file.Open());
        Assert.True(get.Finished);
        for (int i = 0; i < written.Length; i++)
        {
            // Builds the expected result: a fresh variable with the same marker in which only the
            // slot of its own kind is copied from what was written. Comparing all slots as bits
            // then catches both a lost value and a stray write.
            var onlyOwnSlot = new Variable { Kind = written[i].Kind, StringValue = "stale" };
            Assert.Equal(Bits(Merge(onlyOwnSlot, written[i])), Bits(read[i]));
        }
        Assert.Empty(get.HostLog);
        Assert.Empty(set.ActionLog);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void Set_NonFiniteFloat_SurvivesTheFileAndARestart(float value)
    {
        using var file = new PreferenceFile();
        ActionRun.Start([Entries<PlayerKeepxSetValue>(("f", Literal(VariableKind.Float, h => h.FloatValue = value)))], store: file.Open());
        var read = new Variable { Name = "F", Kind = VariableKind.Float };
        ActionRun get = ActionRun.Start([Entries<PlayerKeepsxGetValue>(("f", AnyVariable.Named(VariableKind.Float, "F")))], [read], store: file.Open());
        // Assert.Equal treats NaN as equal to NaN, so the check works for all three values.
        Assert.Equal(value, read.FloatValue);
        Assert.Empty(get.HostLog);
    }

    /// <summary>A variable that took <paramref name="source"/>'s value in the slot of its own kind only.</summary>
    private static Variable Merge(Variable target, VariableValue source)
    {
        switch (target.Kind)
        {
            case VariableKind.Float: target.FloatValue = source.FloatValue; break;
            case VariableKind.Int: target.IntValue = source.IntValue; break;
            case VariableKind.Bool: target.BoolValue = source.BoolValue; break;
            case VariableKind.String: target.StringValue = source.StringValue; break;
            case VariableKind.Vec2: target.Vec2Value = source.Vec2Value; break;
            case VariableKind.Vec3: target.Vec3Value = source.Vec3Value; break;
            case VariableKind.Color: target.ColorValue = source.ColorValue; break;
            case VariableKind.Rect: target.RectValue = source.RectValue; break;
            // Quat falls under default, so a new stored kind needs a case of its own here, or its
            // value would be dropped unnoticed.
            default: target.QuatValue = source.QuatValue; break;
        }
        return target;
    }

    [Fact]
    public void Set_WritesTheStoresOwnEntries_BoolAsOneOrZero_AndCompositesAsRecordText()
    {
        ActionRun run = ActionRun.Start([Entries<PlayerKeepxSetValue>(
            ("f", Literal(VariableKind.Float, h => h.FloatValue = 2.5f)),
            ("i", Literal(VariableKind.Int, h => h.IntValue = 720)),
            ("yes", Literal(VariableKind.Bool, h => h.BoolValue = true)),
            ("no", Literal(VariableKind.Bool, h => h.BoolValue = false)),
            ("s", Literal(VariableKind.String, h => h.StringValue = "text")),
            ("v2", Literal(VariableKind.Vec2, h => h.Vec2Value = new Vec2(1, 2))),
            ("q", Literal(VariableKind.Quat, h => h.QuatValue = Quat.Identity)))]);
        Assert.Equal(2.5f, run.Store.GetFloat("f"));
        Assert.Equal(720, run.Store.GetInt("i"));
        Assert.Equal(1, run.Store.GetInt("yes"));
        Assert.Equal(0, run.Store.GetInt("no"));
        // A missing key could also read as 0, so only HasKey proves that false was really written.
        Assert.True(run.Store.HasKey("no"));
        Assert.Equal("text", run.Store.GetString("s"));
        Assert.Equal("AAAAgD8AAABA", run.Store.GetString("v2"));
        // The identity quaternion is stored as 0, 0, 0, 1, with W last.
        Assert.Equal("AAAAAAAAAAAAAAAAAAAAgD8=", run.Store.GetString("q"));
    }

    /// <summary>
    /// An unset colour is stored as 0, 0, 0, 1, opaque black, and so has the same text as the
    /// identity quaternion. Vec2, Vec3 and Rect store only zeros, and their lengths differ with the
    /// number of floats.
    /// </summary>
    [Theory]
    [InlineData(VariableKind.Vec2, "AAAAAAAAAAAA")]
    [InlineData(VariableKind.Vec3, "AAAAAAAAAAAAAAAAAA==")]
    [InlineData(VariableKind.Color, "AAAAAAAAAAAAAAAAAAAAgD8=")]
    [InlineData(VariableKind.Rect, "AAAAAAAAAAAAAAAAAAAAAAA=")]
    [InlineData(VariableKind.Quat, "AAAAAAAAAAAAAAAAAAAAgD8=")]
    public void Set_NoneCompositeHolder_WritesTheKindsNoneValue(VariableKind kind, string stored)
    {
        ActionRun run = ActionRun.Start([Entries<PlayerKeepxSetValue>(("k", None(kind)))]);
        Assert.Equal(stored, run.Store.GetString("k"));
    }

    [Fact]
    public void Set_NoneScalarHolders_WriteZeroFalseAndEmpty()
    {
        ActionRun run = ActionRun.Start([Entries<PlayerKeepxSetValue>(
            ("f", None(VariableKind.Float)), ("i", None(VariableKind.Int)), ("b", None(VariableKind.Bool)), ("s", None(VariableKind.String)))],
            prepare: store =>
            {
                // Old values are put in first, so the run has to overwrite them and not merely
                // leave the keys alone.
                store.SetFloat("f", 9f);
                store.SetInt("i", 9);
                store.SetInt("b", 1);
                store.SetString("s", "old");
            });
        // The fallbacks differ from the expected results, so a missing key would fail the test.
        Assert.Equal(0f, run.Store.GetFloat("f", -1f));
        Assert.Equal(0, run.Store.GetInt("i", -1));
        Assert.Equal(0, run.Store.GetInt("b", -1));
        Assert.Equal("", run.Store.GetString("s", "missing"));
    }

    [Fact]
    public void Get_FromMissingKeys_GivesTheMissingValues_ColourAllZeroUnlikeItsNoneValue()
    {
        // Starts from values that differ from the missing ones, so each result shows that the
        // action wrote the variable.
        Variable[] read = Sample();
        ActionRun run = ActionRun.Start([Entries<PlayerKeepsxGetValue>(EveryKindByName())], read);
        Assert.Equal(0f, read[0].FloatValue);
        // The sample float starts as negative zero, which compares equal to 0f; only the sign
        // check proves that it was replaced.
        Assert.False(float.IsNegative(read[0].FloatValue));
        Assert.Equal(0, read[1].IntValue);
        Assert.False(read[2].BoolValue);
        Assert.Equal("", read[3].StringValue);
        Assert.Equal(new Vec2(0, 0), read[4].Vec2Value);
        Assert.Equal(new Vec3(0, 0, 0), read[5].Vec3Value);
        // Alpha is 0 for a missing key, whereas saving an unset colour writes alpha 1.
        Assert.Equal(new Color(0, 0, 0, 0), read[6].ColorValue);
        Assert.Equal(new Rect(0, 0, 0, 0), read[7].RectValue);
        Assert.Equal(new Quat(0, 0, 0, 1), read[8].QuatValue);
        Assert.Empty(run.HostLog);
        Assert.True(run.Finished);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void Get_Bool_IsTrueOnlyForTheStoredOne(int stored, bool expected)
    {
        // Starts as the opposite of the expected value, so a skipped write cannot pass.
        var flag = new Variable { Name = "Flag", Kind = VariableKind.Bool, BoolValue = !expected };
        ActionRun.Start([Entries<PlayerKeepsxGetValue>(("b", AnyVariable.Named(VariableKind.Bool, "Flag")))], [flag], store => store.SetInt("b", stored));
        Assert.Equal(expected, flag.BoolValue);
    }

    [Fact]
    public void Get_Vec2RecordAsVec3_GivesZeros_AndVec3RecordAsVec2_GivesItsFirstTwo()
    {
        var v2 = new Variable { Name = "V2", Kind = VariableKind.Vec2 };
        var v3 = new Variable { Name = "V3", Kind = VariableKind.Vec3, Vec3Value = new Vec3(9, 9, 9) };
        ActionRun run = ActionRun.Start(
            [Entries<PlayerKeepsxGetValue>(("two", AnyVariable.Named(VariableKind.Vec3, "V3")), ("three", AnyVariable.Named(VariableKind.Vec2, "V2")))],
            [v2, v3],
            store =>
            {
                // Two floats are too few for a Vec3, so the result is all zeros, not (1, 2, 0),
                // and the nines are overwritten.
                store.SetString("two", "AAAAgD8AAABA");
                // A longer record is accepted: the first two floats are used and the third is
                // ignored, without a report.
                store.SetString("three", FloatListRecord.Encode([4f, 5f, 6f]));
            });
        Assert.Equal(new Vec3(0, 0, 0), v3.Vec3Value);
        Assert.Equal(new Vec2(4, 5), v2.Vec2Value);
        Assert.Empty(run.HostLog);
    }

    /// <summary>
    /// The fourth record has a valid length but tag 1, so it is called the wrong type, not corrupt.
    /// The last is a valid record of no floats: too short for a colour, yet not reported.
    /// </summary>
    [Theory]
    [InlineData("AAAAAAAAAAAAAA==", "Corrupt preference file for paint")]
    [InlineData("", "Corrupt preference file for paint")]
    [InlineData("%%not base64%%", "Corrupt preference file for paint")]
    [InlineData("AQAAAAAAAAAAAAAAAAAAAAA=", "paint is not a Float array")]
    [InlineData("AA==", null)]
    public void Get_UnusableRecord_GivesTheMissingValue_WithTheReportItCalls(string stored, string? report)
    {
        var paint = new Variable { Name = "Paint", Kind = VariableKind.Color, ColorValue = new Color(1, 1, 1, 1) };
        ActionRun run = ActionRun.Start([Entries<PlayerKeepsxGetValue>(("paint", AnyVariable.Named(VariableKind.Color, "Paint")))], [paint], store => store.SetString("paint", stored));
        Assert.Equal(new Color(0, 0, 0, 0), paint.ColorValue);
        Assert.Equal(report is null ? [] : [report], run.HostLog);
        Assert.True(run.Finished);
    }

    [Fact]
    public void UnsupportedMiddleEntry_IsReportedOnce_AndTheOthersAreProcessed()
    {
        ActionRun run = ActionRun.Start([Entries<PlayerKeepxSetValue>(
            ("a", Literal(VariableKind.Int, h => h.IntValue = 1)),
            ("b", Literal(VariableKind.SceneObject, _ => { })),
            ("c", Literal(VariableKind.Int, h => h.IntValue = 3)))]);
        Assert.Equal(1, run.Store.GetInt("a"));
        Assert.False(run.Store.HasKey("b"));
        Assert.Equal(3, run.Store.GetInt("c"));
        // The first line is the text that ErrorCheck returns for this kind, the second comes from
        // processing the entry itself.
        Assert.Equal(["PlayerKeepsx does not support SceneObject", "PlayerKeepsx does not support saving SceneObject"], run.ActionLog);
        Assert.True(run.Finished);
    }

    [Fact]
    public void ErrorCheck_NamesTheFirstUnsupportedKind_AlsoOfEntriesThatEnterSkips()
    {
        PlayerKeepsxGetValue action = Entries<PlayerKeepsxGetValue>(
            ("f", AnyVariable.Named(VariableKind.Float, "F")), ("", AnyVariable.Named(VariableKind.SceneObject, "S")), ("t", AnyVariable.Named(VariableKind.Texture, "T")));
        // Entries() makes only literal keys, so this one is swapped for a key that uses a variable
        // but names none, and the entry is skipped.
        action.keys[1] = new StringVariable { UseVariable = true };
        ActionRun run = ActionRun.Start([action]);
        Assert.Equal("PlayerKeepsx does not support SceneObject", action.ErrorCheck());
        // The check goes through the list regardless of keys and stops at SceneObject. Processing
        // skips that entry, so the second line names Texture.
        Assert.Equal(["PlayerKeepsx does not support SceneObject", "PlayerKeepsx does not support saving Texture"], run.ActionLog);
        Assert.Equal("", Entries<PlayerKeepxSetValue>(("f", None(VariableKind.Float))).ErrorCheck());
    }

    [Fact]
    public void NoneKeyWithEmptyText_IsSkipped_ButAnEmptyLiteralKeyIsUsed()
    {
        var set = new PlayerKeepxSetValue
        {
            keys = [new StringVariable { UseVariable = true }, new StringVariable(""), new StringVariable("kept") { UseVariable = true }],
            values = [Literal(VariableKind.Int, h => h.IntValue = 1), Literal(VariableKind.Int, h => h.IntValue = 2), Literal(VariableKind.Int, h => h.IntValue = 3)],
        };
        ActionRun run = ActionRun.Start([set]);
        Assert.Equal(2, run.Store.GetInt(""));
        Assert.Equal(3, run.Store.GetInt("kept"));
        Assert.Empty(run.ActionLog);
        Assert.True(run.Finished);
    }

    [Fact]
    public void KeysFromVariables_AreCaseSensitive_AndEveryEntryRunsAgainOnEachEntry()
    {
        var key = new Variable { Name = "Key", Kind = VariableKind.String, StringValue = "Height" };
        var height = new Variable { Name = "H", Kind = VariableKind.Int, IntValue = 506 };
        var set = new PlayerKeepxSetValue { keys = [new StringVariable { UseVariable = true, VariableName = "Key" }], values = [AnyVariable.Named(VariableKind.Int, "H")] };
        ActionRun run = ActionRun.Start([set], [key, height]);
        // Changed between the two entries, so finding 1080 and not 506 shows that the second entry
        // read the variable again.
        height.IntValue = 1080;
        run.EnterAgain();
        Assert.Equal(1080, run.Store.GetInt("Height"));
        Assert.False(run.Store.HasKey("height"));
    }

    [Fact]
    public void Reset_LeavesOneEmptyEntry_WhichTheErrorCheckFlags()
    {
        // Both lists start empty, so the single entry found afterwards must come from Reset.
        var action = new PlayerKeepxSetValue { keys = [], values = [] };
        action.Reset();
        Assert.Single(action.keys);
        Assert.Single(action.values);
        // The key is an empty literal, which counts as a usable key, so only the value's kind,
        // Unset, is left for the check to flag.
        Assert.False(action.keys[0].IsNone);
        Assert.Equal("PlayerKeepsx does not support Unset", action.ErrorCheck());
    }

    [Fact]
    public void Declarations_GiveTheCategoryDescriptionsAndPairLabels()
    {
        Assert.Equal("PlayerKeeps X", typeof(PlayerKeepsxGetValue).GetCustomAttribute<CategoryAttribute>()?.Category);
        Assert.Equal("PlayerKeeps X", typeof(PlayerKeepxSetValue).GetCustomAttribute<CategoryAttribute>()?.Category);
        Assert.Equal("Gets the value of the preference identified by key.", typeof(PlayerKeepsxGetValue).GetCustomAttribute<DescriptionAttribute>()?.Description);
        Assert.Equal("Sets the value of the preference identified by key.", typeof(PlayerKeepxSetValue).GetCustomAttribute<DescriptionAttribute>()?.Description);
        // The field is declared on the base class PreferenceAction; GetField also finds inherited
        // public fields.
        FieldInfo keys = typeof(PlayerKeepxSetValue).GetField(nameof(PreferenceAction.keys))!;
        PairedListAttribute? pair = keys.GetCustomAttribute<PairedListAttribute>();
        // If the attribute were missing, the tuple would hold three nulls and the comparison would
        // fail without a null reference exception.
        Assert.Equal(("Count", "Key", "Value"), (pair?.CountLabel, pair?.FirstLabel, pair?.SecondLabel));
        Assert.Equal("Case sensitive key.", keys.GetCustomAttribute<DescriptionAttribute>()?.Description);
    }
}
