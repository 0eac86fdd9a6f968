using Sortie.Engine.Core;

namespace Sortie.Engine.Tests.Interface;

/// <summary>A binding target that writes down every call.</summary>
public sealed class Recorder : Component
{
    public List<string> Calls = new();
    public List<float> Values = new();

    public void Hit(string what) => Calls.Add(what);

    public void Changed(float value) => Values.Add(value);
}
