-- Season 1, chapter 3: "Where the Nightingale Sleeps". The old town library on the hill, then home to the café.
-- Pip's half of the recipe is a shelf mark; the chronicle it names is hollow and empty; Odette lifts the other
-- half from Greave's pocket, and it points back to where Marigold and Constance first took tea: under the old
-- bird clock of the café, which hides the real Nightingale. Story bible: README.md beside this file.

function CreateChapter(f)
    return StoryChapter(f, 1, 3,
        { "brannock", "quillane", "ambrose", "odette", "greave", "vivienne", "pip", "barnaby", "felix", "rosalind" },
        { f:Location("library", { "library" }), f:Location("cafe", { "cafe" }) })
end

function CreateInvestigation(f)
    return f:Investigation(1, {
        StoryMission(f, 1, "chapter13_m1", 2, { "clue_4" }),
        StoryMission(f, 2, "chapter13_m2", 3, { "pen_2", "optic_4" }),
        StoryMission(f, 3, "chapter13_m3", 3, { "cake_2", "coffee_3" }),
        StoryMission(f, 4, "chapter13_m4", 3, { "photo_2", "pastry_4" }),
        StoryMission(f, 5, "chapter13_m5", 3, { "set_1_2", "cake_3" }),
        StoryMission(f, 6, "chapter13_m6", 3, { "optic_5", "pen_3" }),
        StoryMission(f, 7, "chapter13_m7", 3, { "cake_3", "clue_5" }, true),
    })
end

function CreateInteractiveEnvironment(f)
    local afterChronicle = f:InvestigationRestrictionUnion("and", { f:InvestigationRestriction(3, ">=") })
    local beforeClock = f:InvestigationRestrictionUnion("and", { f:InvestigationRestriction(6, "<") })
    return f:InteractiveEnvironment({
        f:InteractiveLocation("library", {
            f:InteractiveObject("reading_desk", {
                { f:InteractiveAction(function() Print("the drawer slides open without a sound") end, afterChronicle, { "brannock", "quillane" }, false) },
            }),
        }),
        f:InteractiveLocation("cafe", {
            f:InteractiveObject("clock", {
                { f:InteractiveAction(function() Print("ten past four, as always") end, beforeClock, { "quillane" }, true) },
            }),
        }),
    })
end

-- The chapter starts in the library; a player who left it in the café comes back to the café (the saved
-- location wins over the one named here). Points of the place not loaded are skipped.
function PrepareLocation()
    ChangeLocation("library")
    Place({
        { "brannock", "library_door" },
        { "quillane", "library_door_side" },
        { "ambrose", "front_desk" },
        { "odette", "library_outside" },
        { "greave", "reading_room" },
        { "vivienne", "library_outside" },
    })
    PlaceCafeFinale()
end

-- Where everyone stands when the season comes home to the café.
function PlaceCafeFinale()
    Place({
        { "brannock", "table_2" },
        { "quillane", "counter_front" },
        { "vivienne", "table_1" },
        { "odette", "table_5" },
        { "pip", "table_6" },
        { "ambrose", "table_2" },
        { "greave", "entrance" },
        { "barnaby", "entrance" },
        { "felix", "entrance" },
        { "rosalind", "entrance" },
    })
end

-- Up the hill to the library, where Ambrose keeps the town's oldest stories and Greave is already searching.
function StartInvestigation()
    Hide({ "odette", "greave", "vivienne", "grey_glove", "blue_volume" })
    ShowChapterTitle("chapter13_title", "chapter13_number")
    ChapterText("chapter13_begin")
    LookAt("library_door", 0.5)
    WalkTogether({ { "brannock", "entrance_hall", 1 }, { "quillane", "entrance_hall_side", 1 } })
    SetState("ambrose", "right")
    Dialog({
        { "ambrose", "happy", "chapter13_si_1" },
        { "brannock", "default", "chapter13_si_2" },
        { "ambrose", "thinking", "chapter13_si_3" },
        { "quillane", "worried", "chapter13_si_4" },
        { "ambrose", "default", "chapter13_si_5" },
    })
    PlayLevel(false)
end

function InvestigationStarted()
    ShowLocationCaption("loc_library", "time_afternoon")
end

-- Mission 1: three, two, seven is a shelf mark.
function ApplyMission1Action0()
    WalkTogether({ { "brannock", "front_desk_front", 1 }, { "quillane", "front_desk_side", 1 } })
    Dialog({
        { "quillane", "default", "chapter13_m1_a0_1" },
        { "ambrose", "surprised", "chapter13_m1_a0_2" },
    })
end

function ApplyMission1Action1()
    Dialog({
        { "ambrose", "happy", "chapter13_m1_a1_1" },
        { "brannock", "thinking", "chapter13_m1_a1_2" },
    })
    LookAt("aisle_three", 1.2)
end

-- Mission 2: a gap on the shelf, Greave's glove, and Odette's eye for dust.
function ApplyMission2Action0()
    WalkTogether({ { "brannock", "aisle_three", 1 }, { "quillane", "aisle_three_side", 1 }, { "ambrose", "aisle_three_end", 0.7 } })
    Dialog({ { "brannock", "thinking", "chapter13_m2_a0_1" } })
end

function ApplyMission2Action1()
    Reveal("grey_glove", 0.8)
    Dialog({
        { "quillane", "surprised", "chapter13_m2_a1_1" },
        { "brannock", "angry", "chapter13_m2_a1_2" },
    })
end

function ApplyMission2Action2()
    LookAt("library_door", 0.8)
    Enter("odette", "library_door", "entrance_hall", 1)
    Walk("odette", "aisle_three_front", 1, true)
    Dialog({
        { "odette", "happy", "chapter13_m2_a2_1" },
        { "odette", "thinking", "chapter13_m2_a2_2" },
        { "ambrose", "thinking", "chapter13_m2_a2_3" },
    })
end

-- Mission 3: Marigold's reading desk hides the chronicle, hollow and empty but for a card.
function ApplyMission3Action0()
    Walk("ambrose", "reading_desk_side", 0.8, true)
    LookAt("reading_desk", 1)
    Dialog({ { "ambrose", "thinking", "chapter13_m3_a0_1" } })
end

function ApplyMission3Action1()
    WalkTogether({ { "brannock", "reading_desk", 1 }, { "quillane", "reading_desk_front", 1 } })
    Reveal("blue_volume", 0.8)
    Dialog({
        { "quillane", "surprised", "chapter13_m3_a1_1" },
        { "brannock", "thinking", "chapter13_m3_a1_2" },
    })
end

function ApplyMission3Action2()
    Dialog({
        { "quillane", "worried", "chapter13_m3_a2_1" },
        { "brannock", "thinking", "chapter13_m3_a2_2" },
        { "ambrose", "thinking", "chapter13_m3_a2_3" },
    })
end

-- Mission 4: Greave storms out of the reading room; Odette straightens his collar and takes his half.
function ApplyMission4Action0()
    LookAt("reading_room", 0.8)
    Enter("greave", "reading_room", "reading_desk_near", 1)
    Dialog({
        { "greave", "angry", "chapter13_m4_a0_1" },
        { "brannock", "default", "chapter13_m4_a0_2" },
    })
end

function ApplyMission4Action1()
    Walk("odette", "reading_desk_near_side", 1.2, true)
    Dialog({
        { "odette", "happy", "chapter13_m4_a1_1" },
        { "greave", "surprised", "chapter13_m4_a1_2" },
        { "greave", "default", "chapter13_m4_a1_3" },
    })
    Leave("greave", "library_door", 1.3)
end

function ApplyMission4Action2()
    Dialog({
        { "odette", "happy", "chapter13_m4_a2_1" },
        { "quillane", "happy", "chapter13_m4_a2_2" },
        { "brannock", "thinking", "chapter13_m4_a2_3" },
    })
end

-- Mission 5: Vivienne remembers: the window table, under the bird clock.
function ApplyMission5Action0()
    LookAt("library_door", 0.8)
    Enter("vivienne", "library_door", "entrance_hall", 1)
    Walk("vivienne", "reading_desk_front_side", 1, true)
    Dialog({
        { "vivienne", "default", "chapter13_m5_a0_1" },
        { "brannock", "default", "chapter13_m5_a0_2" },
    })
end

function ApplyMission5Action1()
    Dialog({
        { "vivienne", "thinking", "chapter13_m5_a1_1" },
        { "vivienne", "happy", "chapter13_m5_a1_2" },
    })
end

function ApplyMission5Action2()
    Dialog({
        { "quillane", "surprised", "chapter13_m5_a2_1" },
        { "brannock", "happy", "chapter13_m5_a2_2" },
    })
    WalkTogether({ { "brannock", "library_door", 1.3 }, { "quillane", "library_door_side", 1.3 } })
end

-- Mission 6: home to the café. The saved states of the library are applied when the café has loaded, so
-- everyone is put in place again once the caption has gone.
function ApplyMission6Action0()
    SetupLocation(PlaceCafeFinale)
    ChangeLocation("cafe")
    ShowLocationCaption("loc_cafe", "time_afternoon")
    PlaceCafeFinale()
    Hide({ "greave", "barnaby", "felix", "rosalind", "clock_drawer" })
    for _, who in ipairs({ "vivienne", "odette", "pip", "ambrose" }) do
        SetActive(who, true)
    end
    Walk("brannock", "kitchen_door_side", 1, true)
    LookAt("kitchen_door_side", 1)
    Dialog({
        { "brannock", "thinking", "chapter13_m6_a0_1" },
        { "quillane", "worried", "chapter13_m6_a0_2" },
    })
end

function ApplyMission6Action1()
    Walk("quillane", "kitchen_door", 1, true)
    Dialog({ { "brannock", "default", "chapter13_m6_a1_1" } })
    Reveal("clock_drawer", 0.5)
    Dialog({ { "quillane", "surprised", "chapter13_m6_a1_2" } })
end

function ApplyMission6Action2()
    Walk("vivienne", "sink", 0.8, true)
    Dialog({
        { "vivienne", "surprised", "chapter13_m6_a2_1" },
        { "brannock", "thinking", "chapter13_m6_a2_2" },
        { "vivienne", "worried", "chapter13_m6_a2_3" },
    })
end

-- Mission 7: Greave is brought in, the Ledger gets its front page, and a note about the cellar.
function ApplyMission7Action0()
    LookAt("entrance", 0.8)
    Parallel(function()
        Enter("greave", "entrance", "table_4", 0.8)
        Sequence(function()
            Delay(0.6)
            Enter("barnaby", "entrance", "hall", 0.8)
        end)
        Sequence(function()
            Delay(1.2)
            Enter("felix", "entrance", "table_7", 0.8)
        end)
    end)
    Dialog({
        { "greave", "angry", "chapter13_m7_a0_1" },
        { "barnaby", "angry", "chapter13_m7_a0_2" },
        { "felix", "happy", "chapter13_m7_a0_3" },
    })
end

function ApplyMission7Action1()
    Enter("rosalind", "entrance", "window", 1.2)
    Dialog({
        { "rosalind", "happy", "chapter13_m7_a1_1" },
        { "brannock", "default", "chapter13_m7_a1_2" },
        { "greave", "worried", "chapter13_m7_a1_3" },
    })
end

function ApplyMission7Action2()
    Dialog({
        { "vivienne", "happy", "chapter13_m7_a2_1" },
        { "pip", "happy", "chapter13_m7_a2_2" },
        { "quillane", "happy", "chapter13_m7_a2_3" },
        { "brannock", "thinking", "chapter13_m7_a2_4" },
        { "quillane", "surprised", "chapter13_m7_a2_5" },
    })
    InvestigationCompleted()
end
