using Xunit.Abstractions;

namespace Lumora.Desktop.Tests.Window;

/// <summary>Share 1 of the lesson road (see <see cref="LessonLevels"/>): each of its levels' lessons followed with the X server's clicks to their end.</summary>
[Collection(WindowTestCollection.Name)]
public sealed class LessonRoad1WindowTests(ITestOutputHelper output)
{
    public static TheoryData<int, int> Levels => LessonLevels.Share(1);

    [SkippableTheory]
    [MemberData(nameof(Levels))]
    public void TheLevelsLessonsAreFollowedWithRealClicksToTheirEnd(int house, int level) => LessonRoad.Play(house, level, output);
}
