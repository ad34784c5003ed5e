/*
 * Compares the results of MarkedMembers with a plain reflection walk over this test assembly,
 * using the marked fixtures at the end as things to find. Both sides are computed at run time, so
 * a new ScanMark elsewhere in the assembly needs no change to an expected list. Separate tests
 * cover an assembly built in memory and attribute types that must be refused.
 */
using System.Reflection;
using System.Reflection.Emit;
using Engine.Device;

namespace Engine.Tests.Core;

/// <summary>
/// The metadata read finds exactly what walking every type and method through reflection finds, in the same order,
/// for an attribute of another assembly and one of the scanned assembly itself.
/// </summary>
public sealed class MarkedMembersTests
{
    /// <summary>
    /// DeclaredOnly keeps inherited methods out; without it a marked base method would be listed
    /// again for its derived types.
    /// </summary>
    private const BindingFlags AllMethods = BindingFlags.Static | BindingFlags.Instance | BindingFlags.Public |
                                            BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly Assembly s_tests = typeof(MarkedMembersTests).Assembly;

    [Fact]
    public void MarkedTypesAreThoseEveryTypeWalkFinds()
    {
        var walked = s_tests.GetTypes().Where(t => t.IsDefined(typeof(ScanMarkAttribute), inherit: false)).ToList();

        var found = MarkedMembers.Types(s_tests, typeof(ScanMarkAttribute));

        // This compares element by element, so the result must also come in the order of GetTypes.
        Assert.Equal(walked, found);
        Assert.Contains(typeof(Fixtures.HiddenNested), found);
        Assert.Contains(typeof(Fixtures.Generic<>), found);
        Assert.Contains(typeof(MarkedStruct), found);
        // Only the nested types carry the mark, so their enclosing class must not be reported for
        // them.
        Assert.DoesNotContain(typeof(Fixtures), found);
    }

    [Theory]
    [InlineData(typeof(RunAtLoadAttribute))]
    [InlineData(typeof(ScanMarkAttribute))]
    public void MarkedMethodsAreThoseEveryMethodWalkFinds(Type attribute)
    {
        var walked = s_tests.GetTypes().SelectMany(t => t.GetMethods(AllMethods)).Where(m => m.IsDefined(attribute, inherit: false))
            .ToList();

        var found = MarkedMembers.Methods(s_tests, attribute);

        // Two empty lists would pass the comparison below, so at least one marked method is
        // required first.
        Assert.NotEmpty(found);
        // The result is expected in metadata token order. The walk goes type by type and
        // reflection promises no order of methods, so it is sorted to match.
        Assert.Equal(walked.OrderBy(m => m.MetadataToken), found);
    }

    [Fact]
    public void MethodsOfGenericAndInstanceKindsAreFoundAsDeclared()
    {
        var found = MarkedMembers.Methods(s_tests, typeof(ScanMarkAttribute));

        // nameof needs some type argument, hence int, but yields only "Open". The method found
        // must belong to the open definition, not to a constructed type.
        Assert.Contains(found, m => m.Name == nameof(Fixtures.Generic<int>.Open) && m.DeclaringType!.IsGenericTypeDefinition);
        Assert.Contains(found, m => m.Name == nameof(Fixtures.HiddenNested.Instance) && !m.IsStatic);
    }

    [Fact]
    public void AnAssemblyWithoutMetadataInPlaceIsWalked()
    {
        var assembly = AssemblyBuilder.DefineDynamicAssembly(new AssemblyName("marked-" + Guid.NewGuid().ToString("N")), AssemblyBuilderAccess.Run);
        var type = assembly.DefineDynamicModule("main").DefineType("Made", TypeAttributes.Public);
        // The mark has to be set before CreateType, which completes the type.
        type.SetCustomAttribute(new CustomAttributeBuilder(typeof(ScanMarkAttribute).GetConstructor(Type.EmptyTypes)!, []));
        var made = type.CreateType();

        Assert.Equal([made], MarkedMembers.Types(assembly, typeof(ScanMarkAttribute)));
    }

    /// <summary>
    /// Each case breaks one condition: DescriptionAttribute is not sealed, NestedMarkAttribute is
    /// sealed but nested, and string is sealed and top-level but no attribute.
    /// </summary>
    [Theory]
    [InlineData(typeof(System.ComponentModel.DescriptionAttribute))]
    [InlineData(typeof(Fixtures.NestedMarkAttribute))]
    [InlineData(typeof(string))]
    public void OnlyASealedTopLevelAttributeIsAccepted(Type attribute)
    {
        Assert.Throws<ArgumentException>(() => MarkedMembers.Types(s_tests, attribute));
    }

    [ScanMark]
    internal struct MarkedStruct;

    internal static class Fixtures
    {
        [ScanMark]
        private sealed class PrivateNested;

        [ScanMark]
        internal sealed class HiddenNested
        {
            [ScanMark]
            public void Instance() { }
        }

        [ScanMark]
        internal sealed class Generic<T>
        {
            [ScanMark]
            public static T? Open() => default;
        }

        [AttributeUsage(AttributeTargets.All)]
        internal sealed class NestedMarkAttribute : Attribute;
    }
}
