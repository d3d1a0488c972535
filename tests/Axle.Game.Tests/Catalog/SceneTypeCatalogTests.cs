/*
 * Compares the catalogs with reflection over the host and game assemblies, and tries the generated
 * accessors. Two theories run once per assembly name, which Of turns into the assembly and its
 * catalog; both sides are sorted ordinally, so the order of declaration plays no part. The last
 * test reads and writes members through a type registry.
 */
using System.Reflection;
using Axle.Host;

namespace Axle.Game.Tests.Catalog;

/// <summary>
/// The generated catalogs against what the assemblies really hold: every public type a scene file could name, and
/// every member a file could set, must be described, or a scene that loads today would fail once built ahead of time.
/// </summary>
public sealed class SceneTypeCatalogTests
{
    public static TheoryData<string> Assemblies => ["host", "game"];

    /// <summary>
    /// Any name but "host" gives the game's pair, so a further entry in Assemblies needs its own
    /// branch here.
    /// </summary>
    private static (Assembly Assembly, SceneTypeCatalog Catalog) Of(string name) => name == "host"
        ? (typeof(Component).Assembly, Axle.Host.SceneTypes.Catalog)
        : (typeof(Axle.Game.Driving.Car_Controller).Assembly, Axle.Game.SceneTypes.Catalog);

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void EveryPublicType_IsDescribed_UnderItsRuntimeFullName(string assembly)
    {
        (Assembly a, SceneTypeCatalog catalog) = Of(assembly);
        // Reflection shows static classes as abstract and sealed. They are left out along with
        // open generics, by-ref-like types and delegates, so a catalog that lists one of them
        // fails too.
        string[] expected = [.. a.GetExportedTypes()
            .Where(static t => !t.IsGenericTypeDefinition && !(t.IsAbstract && t.IsSealed) && !t.IsByRefLike && !typeof(Delegate).IsAssignableFrom(t))
            .Select(static t => t.FullName!)
            .Order(StringComparer.Ordinal)];

        string[] described = [.. catalog.Types.Select(static t => t.FullName).Order(StringComparer.Ordinal)];

        Assert.Equal(expected, described);
        Assert.All(catalog.Types, t => Assert.Equal(t.Type.FullName, t.FullName));
    }

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void EverySettableMember_IsDescribed_AndWritable(string assembly)
    {
        (_, SceneTypeCatalog catalog) = Of(assembly);
        foreach (SceneType type in catalog.Types.Where(static t => t.Type.IsClass || (t.Type.IsValueType && !t.Type.IsEnum)))
        {
            // Init-only setters count as settable, since reflection reports them as public set
            // methods; readonly fields and indexers do not. Distinct merges a name that a derived
            // type declares again.
            string[] expected = [.. type.Type.GetFields(BindingFlags.Public | BindingFlags.Instance).Where(static f => !f.IsInitOnly).Select(static f => f.Name)
                .Concat(type.Type.GetProperties(BindingFlags.Public | BindingFlags.Instance)
                    .Where(static p => p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0).Select(static p => p.Name))
                .Distinct().Order(StringComparer.Ordinal)];

            string[] described = [.. type.Members.Where(static m => m.IsPublic && m.CanWrite).Select(static m => m.Name).Order(StringComparer.Ordinal)];

            Assert.True(expected.SequenceEqual(described), $"{type.FullName}: expected {string.Join(", ", expected)}; described {string.Join(", ", described)}");
        }
    }

    [Fact]
    public void MembersReadAndWriteThroughTheGeneratedCode_OnClassesAndBoxedStructs()
    {
        var registry = TypeRegistry.WithHost(Axle.Game.SceneTypes.Catalog);
        var controller = new Axle.Game.Driving.Car_Controller();
        TypeMember power = registry.Describe(controller.GetType())!.Members.Single(static m => m.Name == "enginePower");
        object boxed = new AnimationKey(1f, Vec3.Zero, Quat.Identity);
        TypeMember time = registry.Describe(typeof(AnimationKey))!.Members.Single(static m => m.Name == "Time");

        power.Set(controller, 1234f);
        // The setter must write into the box itself: setting an unboxed copy would leave Time at
        // 1.
        time.Set(boxed, 2.5f);

        Assert.Equal(1234f, controller.enginePower);
        Assert.Equal(1234f, power.Get(controller));
        Assert.Equal(2.5f, ((AnimationKey)boxed).Time);
    }
}
