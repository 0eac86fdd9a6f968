using System.Numerics;

namespace Sortie.Engine.Interface;

/// <summary>One pointer event as a control sees it.</summary>
internal readonly record struct PointerInfo(int PointerId, Vector2 Position, bool IsOver, Rect ControlRect, Vector2 Scale);
