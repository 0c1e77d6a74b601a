using System.Numerics;

namespace CustomPackages;

/// <summary>Receives the swipes of a <see cref="SwipeController"/> on the same object.</summary>
public interface ISwipeController
{
    void OnStartMove(Vector2 _Pos);

    void OnMove(float _OffsetX, float _OffsetY);

    void OnEndMove(Vector2 _Pos);
}
