/*
 * Covers the type registry's two jobs: listing the concrete subclasses of a base type and turning
 * a type name into a type. The nested classes below are its test data: a small Need hierarchy for
 * listing, and components with equal or unique simple names for resolving. The registry looks
 * through this test assembly as well, so adding or renaming a nested type can change the expected
 * results.
 */
using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;

namespace Lumora.Engine.Tests.Hosting;

public class TypeRegistryTests
{
    public abstract class Need
    {
    }

    public sealed class ZebraNeed : Need
    {
    }

    public class FoodNeed : Need
    {
    }

    public sealed class SpicyFoodNeed : FoodNeed
    {
    }

    /// <summary>
    /// This abstract class and the open generic below cannot be instantiated as they stand, so the
    /// listing has to leave both out.
    /// </summary>
    public abstract class AbstractNeed : Need
    {
    }

    public sealed class GenericNeed<T> : Need
    {
    }

    public static class Kitchen
    {
        public sealed class Lamp : Component
        {
        }
    }

    /// <summary>
    /// Lamp exists here and in Kitchen, which makes its simple name ambiguous, while Fountain is
    /// unique.
    /// </summary>
    public static class Garden
    {
        public sealed class Lamp : Component
        {
        }

        public sealed class Fountain : Component
        {
        }
    }

    /// <summary>
    /// Reflection joins nested type names with '+', so the full name of a lamp ends in
    /// "TypeRegistryTests+Kitchen+Lamp".
    /// </summary>
    private static string Prefix => typeof(TypeRegistryTests).FullName + "+";

    [Fact]
    public void ConcreteSubclassesAreListedInAStableOrderByFullName()
    {
        var found = TypeRegistry.ConcreteSubclassesOf<Need>();

        // Sorted by full name although ZebraNeed is declared first. SpicyFoodNeed derives from
        // Need only through FoodNeed and is still found.
        Assert.Equal(new[] { typeof(FoodNeed), typeof(SpicyFoodNeed), typeof(ZebraNeed) }, found);
        Assert.Equal(found, TypeRegistry.ConcreteSubclassesOf(typeof(Need)));
    }

    [Fact]
    public void EngineAndProgramTypesAreBothListed()
    {
        var components = TypeRegistry.ConcreteSubclassesOf<Component>();
        Assert.Contains(typeof(Kitchen.Lamp), components);
        Assert.DoesNotContain(typeof(Component), components);
        Assert.Contains(typeof(TypeRegistry), TypeRegistry.AllTypes());
        // Platform types stay out of the list, while the engine's own types are in it.
        Assert.DoesNotContain(typeof(string), TypeRegistry.AllTypes());
    }

    /// <summary>
    /// With two candidates the answer is null, not an arbitrary pick. Unknown and empty names give
    /// null as well.
    /// </summary>
    [Theory]
    [InlineData("Fountain", typeof(Garden.Fountain))]
    [InlineData("Lamp", null)]
    [InlineData("Nothing", null)]
    [InlineData("", null)]
    public void ASimpleNameResolvesOnlyWhenItIsUnambiguous(string name, Type? expected)
    {
        Assert.Equal(expected, TypeRegistry.Resolve(name, typeof(Component)));
    }

    [Fact]
    public void AFullNameAlwaysResolves()
    {
        Assert.Equal(typeof(Kitchen.Lamp), TypeRegistry.Resolve(Prefix + "Kitchen+Lamp", typeof(Component)));
        Assert.Equal(typeof(Garden.Lamp), TypeRegistry.Resolve(Prefix + "Garden+Lamp", typeof(Component)));
    }

    [Fact]
    public void TheBaseTypeNarrowsTheCandidates()
    {
        Assert.Equal(typeof(ZebraNeed), TypeRegistry.Resolve("ZebraNeed", typeof(Need)));
        Assert.Null(TypeRegistry.Resolve("ZebraNeed", typeof(Component)));
        // Candidates returns both lamps where Resolve gives null; with Need as the base type
        // neither qualifies.
        Assert.Equal(2, TypeRegistry.Candidates("Lamp", typeof(Component)).Count);
        Assert.Empty(TypeRegistry.Candidates("Lamp", typeof(Need)));
    }
}
