using System;
using System.IO;
using Xunit;

namespace Game.Tests.Circuit;

public class BoardLayoutTests
{
    /// <summary>
    /// The board the game builds is the one an earlier build made, captured as text: every object
    /// with its name, place, volume and components, and every socket with its save-file index.
    /// </summary>
    [Fact]
    public void The_board_has_the_same_objects_places_and_socket_indices_as_before()
    {
        var expected = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Fixtures", "board-layout.txt")).Split('\n');
        using var f = new CircuitFixture();
        var actual = BoardLayoutCapture.Capture(f.Manager).Split('\n');
        for (int i = 0; i < Math.Min(expected.Length, actual.Length); i++)
            Assert.True(expected[i] == actual[i], $"line {i + 1}:\n  was {expected[i]}\n  now {actual[i]}");
        Assert.Equal(expected.Length, actual.Length);
    }
}
