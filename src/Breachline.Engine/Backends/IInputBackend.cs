namespace Breachline.Engine;

// The input contract between the engine and the host. The runtime calls NewFrame first thing each
// frame; the input layer then reads keys, mouse, touches and gamepads through it.
public interface IInputBackend
{
    void NewFrame();          // samples the devices for the frame that starts now
}
