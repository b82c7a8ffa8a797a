/// <summary>A proportional-integral-derivative controller on 3D vectors.</summary>
[PlainData]
public class Vector3PID
{
    public float pFactor;
    public float iFactor;
    public float dFactor;

    private Vector3 integral;
    private Vector3 lastError;

    public Vector3PID(float pFactor, float iFactor, float dFactor)
    {
        this.pFactor = pFactor;
        this.iFactor = iFactor;
        this.dFactor = dFactor;
    }

    /// <summary>The control output for this step's error; <paramref name="timeFrame"/> is the step's length.</summary>
    public Vector3 Update(Vector3 currentError, float timeFrame)
    {
        integral += currentError * timeFrame;
        Vector3 derivative = (currentError - lastError) / timeFrame;
        lastError = currentError;
        return currentError * pFactor + integral * iFactor + derivative * dFactor;
    }
}
