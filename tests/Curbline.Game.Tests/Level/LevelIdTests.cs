namespace Curbline.Game.Tests.Level;

/// <summary>What a build index says about its level: the group and number that name its unlock key, and the
/// kind of run the controllers and destinations treat differently.</summary>
public class LevelIdTests
{
    public static TheoryData<int, int, int, bool, bool, bool> Levels() => new()
    {
        // build index, group, number, free roam, speed level, trailer level
        { 0, LevelId.NoGroup, 0, false, false, false },
        { 1, LevelId.CampaignGroup, 1, false, false, false },
        { 4, LevelId.CampaignGroup, 4, false, false, true },
        { 5, LevelId.CampaignGroup, 5, false, false, false },
        { 6, LevelId.CameraHighGroup, 1, false, true, false },
        { 10, LevelId.CameraHighGroup, 5, false, true, false },
        { 11, LevelId.StuntsGroup, 1, false, false, false },
        { 16, LevelId.RacingGroup, 1, false, false, false },
        { 20, LevelId.RacingGroup, 5, false, false, false },
        { 21, LevelId.NoGroup, 0, true, false, false },
        { 22, LevelId.NoGroup, 0, false, false, false },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_build_index_names_its_group_number_and_kind(int buildIndex, int group, int number, bool freeRoam, bool speed, bool trailer)
    {
        var id = new LevelId(buildIndex);
        Assert.Equal((group, number, freeRoam, speed, trailer), (id.Group, id.Number, id.IsFreeRoam, id.IsSpeedLevel, id.IsTrailerLevel));
    }

    [Theory]
    [InlineData(0, 7, 7)]
    [InlineData(1, 7, LevelId.FreeRoamBuildIndex)]
    [InlineData(2, 7, 7)]
    public void The_menu_choice_in_mode_1_is_free_roam(int mode, int chosen, int loaded) =>
        Assert.Equal(loaded, LevelId.Chosen(mode, chosen).BuildIndex);
}
