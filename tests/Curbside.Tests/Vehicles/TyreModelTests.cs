using Curbside.Platform.Vehicles;

namespace Curbside.Tests.Vehicles;

public class TyreModelTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.07f, 0.75f)]   // half way to the peak
    [InlineData(-0.14f, 1f)]     // the peak, either way
    [InlineData(0.28f, 0.92f)]   // one peak angle past it
    [InlineData(1.5f, 0.85f)]    // far past: the floor
    public void Side_grip_rises_to_its_peak_and_eases_off_to_a_floor(float slipAngle, float share) =>
        Assert.Equal(share, TyreModel.Standard.SideGrip(slipAngle), 4);
}
