/*
 * Checks that SpecialPoint.Get finds started points by mark, and that values kept as text
 * parameters convert to and from numbers independently of the current culture. Each test runs in
 * its own headless host.
 */
using System.Globalization;
using Lumora.Engine.Hosting;
using Lumora.Game.Characters.Places;
using Lumora.Game.Core.ParameterLists;

namespace Lumora.Game.Tests.Characters.Places;

public class SpecialPointTests
{
    [Fact]
    public void The_first_started_point_with_the_mark_is_found_and_a_destroyed_one_is_skipped()
    {
        using var host = new HeadlessHost();
        var first = host.Scene.CreateObject("Start1").AddComponent<SpecialPoint>();
        first.mark = "VespaStart";
        var second = host.Scene.CreateObject("Start2").AddComponent<SpecialPoint>();
        second.mark = "VespaStart";
        // Adding the component is not enough: a point can be found only after the frame that
        // starts it.
        Assert.Null(SpecialPoint.Get("VespaStart"));
        host.Step();

        Assert.Same(first, SpecialPoint.Get("VespaStart"));
        host.Scene.DestroyImmediate(first.SceneObject);
        Assert.Same(second, SpecialPoint.Get("VespaStart"));
        Assert.Null(SpecialPoint.Get("VespaStand"));
    }

    [Fact]
    public void Numbers_in_the_parameters_are_read_alike_under_every_culture()
    {
        var previous = CultureInfo.CurrentCulture;
        // German writes the decimal separator as a comma and groups digits with a dot, so a
        // culture-bound parse would read "1.5" as 15.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            using var host = new HeadlessHost();
            var point = host.Scene.CreateObject("Spot").AddComponent<SpecialPoint>();
            point.parameters.Add(new ParametersContainer<string>.Element { parameter = "Delay", value = "1.5" });
            point.parameters.Add(new ParametersContainer<string>.Element { parameter = "Exclude", value = "Kitchen" });
            point.Set("Speed", 2.25f);

            Assert.Equal(1.5f, point.GetParameterValue("Delay", 0f));
            Assert.Equal("Kitchen", point.GetParameterValue("Exclude", ""));
            // Set appends a new parameter at the end and stores the number as text with a dot.
            Assert.Equal("2.25", point.parameters[^1].value);
            Assert.Equal(2.25f, point.GetParameterValue("Speed", 0f));
            Assert.Equal(-1f, point.GetParameterValue("Missing", -1f));
        }
        finally
        {
            // Runs even when an assertion throws, so the German culture does not leak into later
            // tests on this thread.
            CultureInfo.CurrentCulture = previous;
        }
    }
}
