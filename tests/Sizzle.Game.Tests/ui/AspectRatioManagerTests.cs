/*
 * Checks how a screen size is sorted into tablet, phone or tall phone, and that the first answer
 * is kept. Both tests give a headless host a size and then call GetAspectRatio, which works out
 * the class and stores it in the static CurrentAspectRatio.
 */
using Sizzle.Engine.Diagnostics;
using Sizzle.Engine.Hosting;
using static AspectRatioManager;

namespace Sizzle.Game.Tests.ui;

public sealed class AspectRatioManagerTests
{
    /// <summary>
    /// Tenths up to 13 mean a tablet, 14 to 19 a phone and 20 or more the tall phone. 1920 x 1080
    /// gives 5.6, so a wide screen counts as a tablet.
    /// </summary>
    public static TheoryData<int, int, AspectType> Screens => new()
    {
        { 1080, 1920, AspectType.IPhone }, // 16:9, 1.78
        { 1536, 2048, AspectType.IPad }, // 4:3
        { 1125, 2436, AspectType.IPhoneX }, // 19.5:9
        { 800, 1000, AspectType.IPad }, // 1.25: 12.5 rounds to the even 12
        { 200, 270, AspectType.IPhone }, // 1.35: 13.5 rounds up to 14; cutting it off would say tablet
        { 200, 390, AspectType.IPhoneX }, // 1.95: 19.5 rounds up to 20
        { 1000, 1300, AspectType.IPad }, // 1.3: the last tablet step
        { 1000, 1400, AspectType.IPhone },
        { 1000, 1900, AspectType.IPhone },
        { 1000, 2000, AspectType.IPhoneX },
        { 1080, 1620, AspectType.IPhone }, // 3:2
        { 1200, 1920, AspectType.IPhone }, // 16:10
        { 1920, 1080, AspectType.IPad }, // wider than tall
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void TheScreenIsClassedByTenTimesItsHeightOverWidthRoundedHalvesToEven(int width, int height, AspectType expected)
    {
        using var host = new HeadlessHost(screenWidth: width, screenHeight: height);
        // The stored class is static, so a new host has to start it at Null again, or the previous
        // row would decide this one.
        Assert.Equal(AspectType.Null, CurrentAspectRatio);
        Assert.Equal(expected, GetAspectRatio());
        Assert.Equal(expected, CurrentAspectRatio);
    }

    [Fact]
    public void TheFirstQueryLogsTheRatioAndTheClassStaysForTheRun()
    {
        using var host = new HeadlessHost(screenWidth: 1080, screenHeight: 1920);
        var log = new MemoryLogSink();
        host.Log.AddSink(log);

        Assert.Equal(AspectType.IPhone, GetAspectRatio());
        host.SetScreenSize(1536, 2048); // turned or resized later: still the first answer
        host.Frame();
        Assert.Equal(AspectType.IPhone, GetAspectRatio());

        // Two queries but one line: the second is answered from the stored class and logs nothing.
        Assert.Equal(new[] { "Aspect ration is: 1.7777778" }, log.Texts(LogLevel.Info).Where(l => l.StartsWith("Aspect", StringComparison.Ordinal)));
    }
}
