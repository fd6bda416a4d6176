using System.Numerics;
using Slashfall.Engine;
using Slashfall.Engine.Content;
using Slashfall.Engine.Mathematics;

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

    /// <summary>Things hanging from a beam by a rope (a crate, an enemy); one in every even-numbered level.</summary>
    public ObjectTemplate[] ropeTemplates = [];

    /// <summary>Height of the beam a rope piece hangs from.</summary>
    public float ropeTop = 7.6f;

    /// <summary>
    /// Hazards that hunt the hero (each switches itself off once no enemy is left); one in every
    /// <see cref="levelsPerHazard"/>-th level. They place themselves, with the hero at the row's middle.
    /// </summary>
    public ObjectTemplate[] hazardTemplates = [];

    public int levelsPerHazard = 3;

    /// <summary>Props standing on the roof between the enemies; none to two per level.</summary>
    public ObjectTemplate[] propTemplates = [];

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
        float[] rowPlaces = [];
        var enemies = Math.Clamp(3 + (levelNumber / Math.Max(1, levelsPerEnemy)) + random.Next(2), 1, Math.Max(1, maxEnemies));
        if (enemyTemplates.Length > 0)
        {
            var kinds = Math.Clamp(1 + (levelNumber / 15), 1, enemyTemplates.Length);
            var gap = enemies == 1 ? 0f : 2f * halfWidth / (enemies - 1);
            rowPlaces = new float[enemies];
            for (var i = 0; i < enemies; i++)
            {
                var x = enemies == 1 ? -halfWidth : -halfWidth + (i * gap) + (((float)random.NextDouble() - 0.5f) * gap * 0.2f);
                if (heroTemplate is not null && MathF.Abs(x - heroPosition.X) < heroGap)
                {
                    // Keep the hero's place free: step aside, away from the hero.
                    x = heroPosition.X + (x < heroPosition.X ? -heroGap : heroGap);
                }

                rowPlaces[i] = x;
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

        AddKitExtras(levelNumber, root, rowPlaces);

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

    /// <summary>Whether the generated level of <paramref name="levelNumber"/> has a rope piece and a hazard.</summary>
    public (bool Rope, bool Hazard) ExtrasOf(int levelNumber) =>
        (ropeTemplates.Length > 0 && levelNumber % 2 == 0,
         hazardTemplates.Length > 0 && levelNumber % Math.Max(1, levelsPerHazard) == 0);

    /// <summary>
    /// Ropes, hazards and props, drawn from a random of their own so the enemies, pieces and sky of
    /// a level number stay what they were before the kit had these.
    /// </summary>
    private void AddKitExtras(int levelNumber, GameObject root, float[] rowPlaces)
    {
        var random = new Random(unchecked((levelNumber * 104729) + 31));
        var (rope, hazard) = ExtrasOf(levelNumber);
        if (hazard)
        {
            hazardTemplates[random.Next(hazardTemplates.Length)].Instantiate(Scene, root.Transform);
        }

        if (rope)
        {
            // On the right half when a hazard is on the left, so the beam is not in its way.
            var side = hazard || random.Next(2) == 0 ? 1f : -1f;
            var x = side * (0.7f + ((float)random.NextDouble() * (halfWidth - 1.2f)));
            ropeTemplates[random.Next(ropeTemplates.Length)].Instantiate(Scene, new Vector3(x, ropeTop, 0f), Quaternion.Identity, root.Transform);
        }

        if (propTemplates.Length == 0)
        {
            return;
        }

        // A prop stands just behind the row, halfway between two neighbours where there is room and not
        // at the hero, so walkers pass in front of it.
        var props = random.Next(3);
        for (var i = 0; i + 1 < rowPlaces.Length && props > 0; i++)
        {
            var x = (rowPlaces[i] + rowPlaces[i + 1]) * 0.5f;
            var roomy = MathF.Abs(rowPlaces[i + 1] - rowPlaces[i]) >= 1.1f;
            var byHero = heroTemplate is not null && MathF.Abs(x - heroPosition.X) < heroGap + 0.3f;
            if (!roomy || byHero || random.Next(2) == 0)
            {
                continue;
            }

            var turn = MathUtil.FromEulerDegrees(new Vector3(0f, random.Next(360), 0f));
            propTemplates[random.Next(propTemplates.Length)].Instantiate(Scene, new Vector3(x, 0f, -0.45f), turn, root.Transform);
            props--;
        }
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
