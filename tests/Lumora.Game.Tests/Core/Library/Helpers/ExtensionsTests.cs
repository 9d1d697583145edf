/*
 * Checks the library's extension methods: type lookups, the median and average of arrays, and the
 * text form of collections. The lookups search real types, among them the probe services, so the
 * tests mostly check for members of the result and not for the full list. The number helpers
 * answer zero for a null or empty array.
 */
using System.Globalization;
using Lumora.Game.Core.Library.Helpers;
using Lumora.Game.Core.Library.SelfInstancing;
using Lumora.Game.Core.Library.Versioning;
using Lumora.Game.Tests.Core.Library.SelfInstancing;

namespace Lumora.Game.Tests.Core.Library.Helpers;

public class ExtensionsTests
{
    [Fact]
    public void ImplementationsIncludeAbstractAndGenericTypesInRegistryOrder()
    {
        // Leaves out the type it is asked about, but keeps abstract types such as ProbeService and
        // open generic ones such as SingletonBehaviour<>.
        var found = typeof(SelfInstancedBehaviour).GetImplementations();

        Assert.DoesNotContain(typeof(SelfInstancedBehaviour), found);
        Assert.Contains(typeof(VersionHandler), found);
        Assert.Contains(typeof(SingletonBehaviour<>), found);
        Assert.Contains(typeof(ProbeService), found);
        // Sorted by full name with ordinal comparison, so the order does not change with the
        // culture.
        Assert.Equal(found.Select(t => t.FullName).Order(StringComparer.Ordinal), found.Select(t => t.FullName));
    }

    [Fact]
    public void AssignableTypesLeaveOutAbstractOnesAndKeepAConcreteBase()
    {
        var fromAbstract = typeof(ProbeService).GetAssignableTypes();
        Assert.DoesNotContain(typeof(ProbeService), fromAbstract);
        Assert.Contains(typeof(AutoService), fromAbstract);

        // A concrete type counts as assignable to itself, and AutoService is sealed, so it is the
        // only answer.
        Assert.Equal(new[] { typeof(AutoService) }, typeof(AutoService).GetAssignableTypes());
        // The predicate alone decides: the receiver, void, has no relation to the type found.
        Assert.Equal(new[] { typeof(ExtensionsTests) }, typeof(void).GetAllMatchingTypes(t => t == typeof(ExtensionsTests)));
    }

    [Fact]
    public void TheMedianSortsInPlaceAndTakesTheUpperMiddle()
    {
        var values = new[] { 3, 1, 2, 5 };

        // Sorted, the values are 1, 2, 3, 5. Index 4 / 2 = 2 gives 3, not 2.5, the mean of the
        // middle pair.
        Assert.Equal(3, values.GetMedian());
        Assert.Equal(new[] { 1, 2, 3, 5 }, values);
        Assert.Equal(2f, new[] { 3f, 1f, 2f }.GetMedian());
        Assert.Equal(0, Array.Empty<int>().GetMedian());
        Assert.Equal(0, ((int[]?)null).GetMedian());
    }

    [Fact]
    public void AveragesOfEmptyOrMissingArraysAreZero()
    {
        Assert.Equal(2.5f, new[] { 1f, 2f, 3f, 4f }.CalculateAverage());
        Assert.Equal(2f, new[] { 1, 2, 3 }.CalculateAverage());
        Assert.Equal(0f, Array.Empty<float>().CalculateAverage());
        Assert.Equal(0f, ((int[]?)null).CalculateAverage());
    }

    [Fact]
    public void CollectionsBecomeBracketedListsWhateverTheCulture()
    {
        var culture = CultureInfo.CurrentCulture;
        // German writes a decimal comma, so formatting by culture would turn 1.5 into "1,5" and
        // blur it with the separators.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            Assert.Equal("[]", new List<int>().CollectionToString());
            Assert.Equal("[]", ((int[]?)null).CollectionToString());
            Assert.Equal("[1.5, , x]", new object?[] { 1.5, null, "x" }.CollectionToString());
        }
        finally
        {
            // The culture outlives the test on its thread, so it is put back even when an
            // assertion fails.
            CultureInfo.CurrentCulture = culture;
        }
    }
}
