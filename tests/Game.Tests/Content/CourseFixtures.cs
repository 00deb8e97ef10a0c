/*
 * Holds one valid level 4 course as JSON, which tests parse as it stands or break by replacing a
 * piece of its text. Those replacements look for exact text, spacing and line breaks included, so
 * reformatting a field here can make them miss.
 */
namespace CheckpointRush.Game.Tests.Content;

/// <summary>
/// Tests also lean on the distances: the road is 8 m wide, so its asphalt ends at x 4, while the
/// water spans x 15 to 25, and the bottle at z 80 sits inside its volume from z 77 to 83.
/// </summary>
internal static class CourseFixtures
{
    // A small course that passes every rule: a straight road north, two checkpoints, the end, one of each pickup.
    public const string Straight = """
        {
          "level": 4, "name": "Test Strip", "objective": "Score 40 points.", "environment": "Level4Env",
          "levelTime": 30, "levelscore": 40, "roadWidth": 8,
          "spawn": { "position": [0, 1, 2], "heading": 0 },
          "parking": { "position": [0, 0, 2] },
          "road": [[0, 0, 0], [0, 0, 100], [0, 0, 200]],
          "checkpoints": [{ "position": [0, 0, 60], "heading": 0 }, { "position": [1, 0, 120], "heading": 0 }],
          "end": { "position": [0, 0, 190], "heading": 0 },
          "pickups": [
            { "kind": "football", "position": [1, 0, 20] },
            { "kind": "football12", "position": [-1, 0, 30] },
            { "kind": "bottle", "position": [0, 0, 80] },
            { "kind": "box", "position": [2, 0, 90] },
            { "kind": "point", "position": [0, 0, 140] }
          ],
          "bottleVolumes": [{ "position": [0, 0, 80], "size": [6, 2, 6] }],
          "crashVolumes": [{ "tag": "gameover", "kind": "water", "position": [20, 0, 100], "size": [10, 1, 10] }],
          "ramps": [{ "position": [0, 0, 150], "size": [5, 1.2, 6], "heading": 0 }],
          "obstacles": [{ "kind": "rock", "position": [9, 0, 40], "size": [2, 2, 2], "heading": 0 }],
          "checkpointMarkers": [{ "position": [7, 0, 60], "heading": 0, "volume": { "position": [0, 0, 30], "size": [10, 4, 3] } }]
        }
        """;
}
