/// <summary>One received frame waiting for the scripts: a value, so queuing it costs nothing beyond its body.</summary>
public readonly struct PackageInput
{
    public readonly int mPackageId;
    public readonly byte[] mPackageBuffer;

    public PackageInput(int packageId, byte[] packageBuffer)
    {
        mPackageId = packageId;
        mPackageBuffer = packageBuffer;
    }
}
