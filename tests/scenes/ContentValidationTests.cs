using TopCover.Platform.Content;
using TopCover.Scenes.Content;
using TopCover.Tests.Support;

namespace TopCover.Tests.Scenes;

public sealed class ContentValidationTests
{
    [Fact]
    public void The_shipped_content_passes()
    {
        using var test = new TestWorld();
        var result = ContentValidator.Validate(test.World, ContentLibrary.DefaultRoot);

        Assert.Empty(result.Problems);
        Assert.True(result.Levels >= 4);
    }

    [Theory]
    [InlineData("levels/Forest Road.json", "\"spawnRandom\": 2.5", "\"spawnRandum\": 2.5", "Forest Road.json", "spawnRandum", "not a known field")]
    [InlineData("levels/Forest Road.json", "{\"type\": \"Heavy Gunner\", \"at\": [4, -8]", "{\"type\": \"Heavy Gunnar\", \"at\": [4, -8]", "Forest Road.json", "enemies[4].type", "unknown unit type \"Heavy Gunnar\"")]
    [InlineData("levels/Forest Road.json", "[6, 80]", "[6, 800]", "Forest Road.json", "path[0]", "outside the terrain")]
    [InlineData("levels/Forest Road.json", "\"type\": \"Forest\"", "\"type\": \"Jungle\"", "Forest Road.json", "terrain.type", "must be one of None, Forest, Desert, Snow")]
    [InlineData("levels/Forest Road.json", "\"start\": {\"at\": [5, 98], \"facing\": 180},", "", "Forest Road.json", "start", "is missing")]
    [InlineData("levels/Forest Road.json", "\"size\": [160, 220]", "\"size\": [160, \"wide\"]", "Forest Road.json", "terrain.size[1]", "must be a number")]
    [InlineData("levels/Desert Pass.json", "{\"type\": \"Base Door\", \"at\": [0, -110], \"facing\": 0}", "{\"type\": \"Bunker\", \"at\": [0, -110], \"facing\": 0}", "Desert Pass.json", "buildings", "has no base door")]
    [InlineData("levels/Snow Ridge.json", "\"path\": [[0, 84]", "\"path\": [[0, 84] }", "Snow Ridge.json", "line", "is not valid JSON")]
    [InlineData("balance/prizes.json", "[150, 220, 260, 300]", "[150, 220, 260]", "prizes.json", "prizes", "every level needs its prize")]
    [InlineData("balance/units.json", "\"hp\": 30, \"detectSight\": 34", "\"hp\": 30.5, \"detectSight\": 34", "units.json", "units[0].stats", "\"hp\" must be a 32-bit integer")]
    [InlineData("balance/units.json", "\"movementSpeed\": 3.0, \"carryAmount\": 0", "\"movementSped\": 3.0, \"carryAmount\": 0", "units.json", "units[0].stats.movementSped", "not a known field")]
    [InlineData("levels/sequence.json", "{ \"name\": \"Snow Ridge\", \"terrain\": \"Snow\" }", "{ \"name\": \"Snow Rigde\", \"terrain\": \"Snow\" }", "sequence.json", "levels[3].name", "no file")]
    public void A_broken_file_is_reported_with_its_file_and_field(string file, string find, string replace, string reportedFile, string field, string message)
    {
        using var content = new ContentFixture();
        content.Edit(file, find, replace);
        using var test = new TestWorld();

        var result = ContentValidator.Validate(test.World, content.Root);

        var problem = Assert.Single(result.Problems);
        Assert.EndsWith(reportedFile, problem.File, StringComparison.Ordinal);
        Assert.StartsWith(field, problem.Field, StringComparison.Ordinal);
        Assert.Contains(message, problem.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Scenery_on_a_path_point_is_reported()
    {
        using var content = new ContentFixture();
        content.Edit("levels/Tutorial.json", "{\"kind\": \"rock\", \"at\": [-8, 8]}", "{\"kind\": \"rock\", \"at\": [6, 0]}");
        using var test = new TestWorld();

        var problem = Assert.Single(ContentValidator.Validate(test.World, content.Root).Problems);
        Assert.Equal("scenery[7]", problem.Field);
        Assert.Contains("stands on the path point", problem.Message, StringComparison.Ordinal);
    }
}
