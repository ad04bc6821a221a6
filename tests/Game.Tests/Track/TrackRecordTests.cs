/*
 * Pins the exact texts built for the track record and the captions on arithmetic doors, by calling
 * the static functions directly without a scene.
 */
namespace Quorvel.Tests.Track;

/// <summary>The texts of the track record: strength, "_", kind, then the piece's suffix.</summary>
public sealed class TrackRecordTests
{
    /// <summary>
    /// Division has no record suffix and gives null, although it does have a caption below.
    /// </summary>
    [Theory]
    [InlineData(DoorOperation.Add, 5, "_+5")]
    [InlineData(DoorOperation.Multiply, 3, "_x3")]
    [InlineData(DoorOperation.Subtract, 15, "_-15")]
    [InlineData(DoorOperation.Divide, 2, null)]
    public void DoorSuffixes(DoorOperation type, int n, string? suffix) => Assert.Equal(suffix, TrackRecord.DoorSuffix(type, n));

    /// <summary>
    /// Whole numbers carry no decimals, and 0.1f must not show its binary rounding error.
    /// </summary>
    [Theory]
    [InlineData(9f, 8f, "_y=9z=8")]
    [InlineData(12.5f, 6f, "_y=12.5z=6")]
    [InlineData(0.1f, -2.25f, "_y=0.1z=-2.25")]
    public void JumpPadSuffixUsesTheShortestDecimalForm(float up, float forward, string suffix) =>
        Assert.Equal(suffix, TrackRecord.BounceSuffix(up, forward));

    /// <summary>
    /// The suffix brings its own underscore, so Entry adds only the one between strength and kind:
    /// -5, 27 and "_-15" give "-5_27_-15".
    /// </summary>
    [Theory]
    [InlineData(10, 26, "_+5", "10_26_+5")]
    [InlineData(-5, 27, "_-15", "-5_27_-15")]
    [InlineData(1, 34, "_3", "1_34_3")]
    public void EntriesJoinStrengthKindAndSuffix(int hp, int kind, string suffix, string entry) =>
        Assert.Equal(entry, TrackRecord.Entry(hp, kind, suffix));

    /// <summary>
    /// Captions have no underscore and use a capital X, where the record uses a small x.
    /// </summary>
    [Theory]
    [InlineData(DoorOperation.Add, 5, "+5")]
    [InlineData(DoorOperation.Subtract, 3, "-3")]
    [InlineData(DoorOperation.Multiply, 2, "X2")]
    [InlineData(DoorOperation.Divide, 4, "÷4")]
    public void DoorCaptions(DoorOperation type, int n, string caption) => Assert.Equal(caption, ArithmeticDoor.Caption(type, n));
}
