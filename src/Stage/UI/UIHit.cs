/*
 * Pairs an object found under a screen point with its rectangle.
 */
namespace Stage;

public readonly record struct UIHit(SceneObject Object, UIRect Rect);
