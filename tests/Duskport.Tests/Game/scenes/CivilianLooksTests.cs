/*
 * Instantiates and dresses sixty passers-by from one template, then checks how their build, height
 * and walking speed are spread. The figure markers and navigation agents are collected while the
 * fixture loads, and the assertions read them straight afterwards without stepping the simulation.
 */
using Duskport.Game.Scenes.Cast;
using Duskport.Platform.Core;
using Duskport.Platform.Navigation;
using Duskport.Platform.Render;

namespace Duskport.Tests.Game.Scenes;

/// <summary>Dressed passers-by differ in build as well as height and pace.</summary>
public sealed class CivilianLooksTests
{
    [Fact]
    public void DressedPeople_RangeFromSlimToBroad_WhateverTheirHeight_AndWalkAtTheirOwnPace()
    {
        using var sim = new Simulation();
        var figures = new List<FigureMarker>();
        var agents = new List<NavigationAgent>();
        sim.LoadFixture(_ =>
        {
            SceneObject template = CivilianTemplates.Build();
            for (int i = 0; i < 60; i++)
            {
                SceneObject person = EngineObject.Instantiate(template);
                CivilianTemplates.Dress(person);
                figures.Add(person.GetComponent<FigureMarker>()!);
                agents.Add(person.GetComponent<NavigationAgent>()!);
            }
        });

        const float MidHeight = (CivilianLooks.MinHeight + CivilianLooks.MaxHeight) * 0.5f;
        bool slim = false, broad = false, tallAndSlim = false, shortAndBroad = false;
        foreach (FigureMarker f in figures)
        {
            Assert.InRange(f.Build, CivilianLooks.MinBuild, CivilianLooks.MaxBuild);
            Assert.InRange(f.Height, CivilianLooks.MinHeight, CivilianLooks.MaxHeight);
            // The flags gather with |=, so one person past a threshold among the sixty is enough
            // to set it.
            slim |= f.Build < 0.92f;
            broad |= f.Build > 1.12f;
            // Build must vary apart from height. If broad builds went only to tall people,
            // shortAndBroad would stay false and the second assertion below would fail.
            tallAndSlim |= f.Height > MidHeight && f.Build < 1f;
            shortAndBroad |= f.Height < MidHeight && f.Build > 1f;
        }

        Assert.True(slim && broad, "no spread of builds");
        Assert.True(tallAndSlim && shortAndBroad, "build follows height");
        Assert.Contains(agents, a => a.Speed < 1.25f);
        Assert.Contains(agents, a => a.Speed > 1.45f);
    }
}
