using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Content;

namespace Slashfall.Game.GameData;

/// <summary>
/// The pieces generated levels are made of, set in the scene: enemy templates (plain first, then
/// moving and attacking ones), pieces placed above the enemies (props, bonus bodies, ropes,
/// hazards) and colour themes for the sky. <see cref="Generate"/> makes the same level for the same
/// level number every time, harder as the number grows.
/// </summary>
public sealed class LevelKit : Component
{
    /// <summary>The set every generated level stands in (the roof and its surroundings); none: nothing around.</summary>
    public ObjectTemplate? setTemplate;

    /// <summary>The hero, placed at <see cref="heroPosition"/>; none: no hero.</summary>
    public ObjectTemplate? heroTemplate;

    public Vector3 heroPosition = Vector3.Zero;

    /// <summary>Half the width of the gap kept free around the hero in the enemies' row.</summary>
    public float heroGap = 0.6f;

    /// <summary>Enemy templates, easiest first; later ones join as the level number grows.</summary>
    public ObjectTemplate[] enemyTemplates = [];

    /// <summary>Templates placed above the enemies: props, bonus bodies, ropes, hazards.</summary>
    public ObjectTemplate[] pieceTemplates = [];

    /// <summary>Sky colours, one picked per generated level.</summary>
    public Color[] themes = [];

    /// <summary>Half the width of the row the enemies stand in.</summary>
    public float halfWidth = 2.4f;

    /// <summary>Height band of the pieces above the enemies.</summary>
    public Vector2 pieceHeight = new(3.2f, 4.0f);

    /// <summary>Level numbers per extra enemy and per extra piece.</summary>
    public int levelsPerEnemy = 8;

    public int levelsPerPiece = 10;

    public int maxEnemies = 8;

    public int maxPieces = 3;

    private Color? _skyBefore;

    /// <summary>Builds the generated level of <paramref name="levelNumber"/> at the top of the scene.</summary>
    public GameObject Generate(int levelNumber)
    {
        var random = new Random(unchecked((levelNumber * 7919) + 17));
        var root = Scene.CreateObject($"Generated Level {levelNumber}");
        setTemplate?.Instantiate(Scene, root.Transform);
        heroTemplate?.Instantiate(Scene, heroPosition, Quaternion.Identity, root.Transform);
        var enemies = Math.Clamp(3 + (levelNumber / Math.Max(1, levelsPerEnemy)) + random.Next(2), 1, Math.Max(1, maxEnemies));
        if (enemyTemplates.Length > 0)
        {
            var kinds = Math.Clamp(1 + (levelNumber / 15), 1, enemyTemplates.Length);
            var gap = enemies == 1 ? 0f : 2f * halfWidth / (enemies - 1);
            for (var i = 0; i < enemies; i++)
            {
                var x = enemies == 1 ? -halfWidth : -halfWidth + (i * gap) + (((float)random.NextDouble() - 0.5f) * gap * 0.2f);
                if (heroTemplate is not null && MathF.Abs(x - heroPosition.X) < heroGap)
                {
                    // Keep the hero's place free: step aside, away from the hero.
                    x = heroPosition.X + (x < heroPosition.X ? -heroGap : heroGap);
                }

                var turn = MathUtil.FromEulerDegrees(new Vector3(0f, ((float)random.NextDouble() - 0.5f) * 16f, 0f));
                var enemy = enemyTemplates[random.Next(kinds)].Instantiate(Scene, new Vector3(x, 0f, 0f), turn, root.Transform);
                if (enemy is not null)
                {
                    enemy.Name = $"Enemy {i + 1}";
                }
            }
        }

        var pieces = pieceTemplates.Length == 0 ? 0 : Math.Min(Math.Max(0, maxPieces), random.Next(1 + (levelNumber / Math.Max(1, levelsPerPiece))));
        for (var i = 0; i < pieces; i++)
        {
            var x = ((float)random.NextDouble() * 2f * (halfWidth - 0.3f)) - (halfWidth - 0.3f);
            var y = pieceHeight.X + ((float)random.NextDouble() * (pieceHeight.Y - pieceHeight.X));
            pieceTemplates[random.Next(pieceTemplates.Length)].Instantiate(Scene, new Vector3(x, y, 0f), Quaternion.Identity, root.Transform);
        }

        if (themes.Length > 0 && Scene.MainCamera is { } camera)
        {
            if (_skyBefore is null)
            {
                _skyBefore = camera.backgroundColor;
                LevelStage.Of(Scene).Cleared += RestoreTheme;
            }

            camera.backgroundColor = themes[random.Next(themes.Length)];
        }

        return root;
    }

    protected override void OnDestroy()
    {
        if (_skyBefore is not null)
        {
            LevelStage.Of(Scene).Cleared -= RestoreTheme;
        }
    }

    /// <summary>Gives the sky back its own colour once a generated level is cleared.</summary>
    public void RestoreTheme()
    {
        if (_skyBefore is { } sky && Scene.MainCamera is { } camera)
        {
            camera.backgroundColor = sky;
        }
    }
}
