namespace Engine;

/// <summary>A rumble device (a gamepad's two motors). The backend implements it.</summary>
public interface IRumbleSink
{
    /// <summary>Runs the motors (0..1 each) for <paramref name="seconds"/>, replacing any rumble in progress.</summary>
    void Rumble(float lowMotor, float highMotor, float seconds);
    void Stop();
}
