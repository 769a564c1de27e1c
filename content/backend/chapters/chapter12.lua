-- Season 1, chapter 2: "The Man in the Grey Coat". Lantern Street, outside the café.
-- The stranger is Silas Greave, a collector with a bad name and a jeweller's grandson. The brooch he stole is
-- paste and turns up in the café's rose pot; the recipe page is a hidden message, and Pip kept half of it.
-- Story bible: README.md beside this file. Helpers: scripts/common.lua.

function CreateChapter(f)
    return StoryChapter(f, 1, 2,
        { "brannock", "quillane", "hazel", "rosalind", "felix", "vivienne", "odette", "barnaby", "ambrose", "greave", "pip" },
        { f:Location("street", { "street" }) })
end

function CreateInvestigation(f)
    return f:Investigation(1, {
        StoryMission(f, 1, "chapter12_m1", 2, { "coffee_3" }),
        StoryMission(f, 2, "chapter12_m2", 3, { "clue_3", "optic_3" }),
        StoryMission(f, 3, "chapter12_m3", 3, { "pastry_3", "coffee_2" }),
        StoryMission(f, 4, "chapter12_m4", 3, { "optic_4" }),
        StoryMission(f, 5, "chapter12_m5", 3, { "pastry_4", "coffee_3" }),
        StoryMission(f, 6, "chapter12_m6", 4, { "clue_4", "coffee_3" }, true),
    })
end

function CreateInteractiveEnvironment(f)
    local afterLoupe = f:InvestigationRestrictionUnion("and", { f:InvestigationRestriction(2, ">=") })
    return f:InteractiveEnvironment({
        f:InteractiveLocation("street", {
            f:InteractiveObject("lamp_2", {
                { f:InteractiveAction(function() Print("the lamp hums; the gutter is empty now") end, afterLoupe, { "brannock" }, false) },
            }),
            f:InteractiveObject("patio_1", {
                { f:InteractiveAction(function() Print("roses, freshly watered") end, nil, { "quillane" }, true) },
            }),
        }),
    })
end

function PrepareLocation()
    ChangeLocation("street")
    Place({
        { "brannock", "patio" },
        { "quillane", "cafe_door" },
        { "hazel", "patio_rose" },
        { "barnaby", "bakery_door" },
        { "ambrose", "bookshop_door" },
        { "felix", "lane_east" },
        { "rosalind", "lane_east" },
        { "vivienne", "lane_east" },
        { "odette", "lane_east" },
        { "greave", "lane_west" },
        { "pip", "lane_east" },
    })
end

-- Out of the café door after the grey coat; he is gone, but the florist has seen him.
function StartInvestigation()
    Hide({ "felix", "rosalind", "vivienne", "odette", "greave", "pip", "dropped_loupe", "fake_brooch" })
    ShowChapterTitle("chapter12_title", "chapter12_number")
    ChapterText("chapter12_begin")
    Place({ { "brannock", "cafe_door" }, { "quillane", "cafe_door" } })
    LookAt("patio", 0.5)
    WalkTogether({ { "brannock", "lane_middle", 1.3 }, { "quillane", "patio", 1.2 } })
    Dialog({
        { "quillane", "worried", "chapter12_si_1" },
        { "brannock", "thinking", "chapter12_si_2" },
    })
    LookAt("patio_rose", 1)
    SetState("hazel", "right")
    Dialog({
        { "hazel", "happy", "chapter12_si_3" },
        { "brannock", "default", "chapter12_si_4" },
        { "hazel", "thinking", "chapter12_si_5" },
    })
    PlayLevel(false)
end

function InvestigationStarted()
    ShowLocationCaption("loc_street", "time_morning")
end

-- Mission 1: Hazel's carnations from her cart, old coins, and a man who stares at the bakery clock.
function ApplyMission1Action0()
    WalkTogether({ { "brannock", "patio", 1 }, { "quillane", "cafe_door", 1 } })
    Dialog({
        { "hazel", "default", "chapter12_m1_a0_1" },
        { "quillane", "thinking", "chapter12_m1_a0_2" },
    })
end

function ApplyMission1Action1()
    Dialog({
        { "hazel", "thinking", "chapter12_m1_a1_1" },
        { "brannock", "default", "chapter12_m1_a1_2" },
        { "hazel", "happy", "chapter12_m1_a1_3" },
    })
    LookAt("lamp_post", 1.2)
end

-- Mission 2: a jeweller's eyeglass in the gutter; Rosalind names its owner.
function ApplyMission2Action0()
    WalkTogether({ { "brannock", "lamp_post", 1 }, { "quillane", "lane_middle", 1 } })
    Dialog({ { "brannock", "thinking", "chapter12_m2_a0_1" } })
end

function ApplyMission2Action1()
    Reveal("dropped_loupe", 0.8)
    Dialog({
        { "quillane", "surprised", "chapter12_m2_a1_1" },
        { "brannock", "thinking", "chapter12_m2_a1_2" },
    })
end

function ApplyMission2Action2()
    Enter("rosalind", "lane_east", "lamp_post_front", 1.2)
    Dialog({
        { "rosalind", "happy", "chapter12_m2_a2_1" },
        { "rosalind", "default", "chapter12_m2_a2_2" },
        { "brannock", "angry", "chapter12_m2_a2_3" },
        { "rosalind", "thinking", "chapter12_m2_a2_4" },
    })
    Leave("rosalind", "lane_east", 1)
end

-- Mission 3: the postman's round: a parcel to a jeweller, and what came back.
function ApplyMission3Action0()
    Parallel(function()
        Enter("felix", "lane_east", "post_door", 1)
        Walk("brannock", "postbox_front", 1, true)
    end)
    Dialog({
        { "felix", "happy", "chapter12_m3_a0_1" },
        { "brannock", "default", "chapter12_m3_a0_2" },
    })
end

function ApplyMission3Action1()
    Walk("quillane", "postbox_side", 1, true)
    Dialog({
        { "felix", "thinking", "chapter12_m3_a1_1" },
        { "quillane", "thinking", "chapter12_m3_a1_2" },
    })
end

function ApplyMission3Action2()
    Dialog({
        { "felix", "surprised", "chapter12_m3_a2_1" },
        { "brannock", "surprised", "chapter12_m3_a2_2" },
        { "felix", "worried", "chapter12_m3_a2_3" },
    })
    Leave("felix", "lane_east", 1)
end

-- Mission 4: the brooch in the café's rose pot, and Odette's verdict on it.
function ApplyMission4Action0()
    Walk("hazel", "patio_rose", 1, true)
    Reveal("fake_brooch", 0.8)
    WalkTogether({ { "brannock", "patio", 1.2 }, { "quillane", "cafe_door", 1.2 } })
    Dialog({
        { "hazel", "surprised", "chapter12_m4_a0_1" },
        { "quillane", "surprised", "chapter12_m4_a0_2" },
    })
end

function ApplyMission4Action1()
    LookAt("cafe_door", 0.8)
    Enter("vivienne", "cafe_door", "patio_front", 1.2)
    Dialog({
        { "vivienne", "happy", "chapter12_m4_a1_1" },
        { "brannock", "worried", "chapter12_m4_a1_2" },
        { "vivienne", "angry", "chapter12_m4_a1_3" },
    })
end

function ApplyMission4Action2()
    Enter("odette", "cafe_door", "patio_side", 1)
    Dialog({
        { "odette", "thinking", "chapter12_m4_a2_1" },
        { "odette", "worried", "chapter12_m4_a2_2" },
        { "vivienne", "worried", "chapter12_m4_a2_3" },
    })
    Parallel(function()
        Leave("vivienne", "cafe_door", 0.9)
        Leave("odette", "cafe_door", 0.9)
    end)
end

-- Mission 5: Barnaby's memories of the Nightingale Cake, and Ambrose's of the Greaves.
function ApplyMission5Action0()
    WalkTogether({ { "brannock", "bread_crates", 1 }, { "quillane", "lane_middle", 1 } })
    SetState("barnaby", "right")
    Dialog({
        { "barnaby", "happy", "chapter12_m5_a0_1" },
        { "brannock", "default", "chapter12_m5_a0_2" },
    })
end

function ApplyMission5Action1()
    Dialog({
        { "barnaby", "surprised", "chapter12_m5_a1_1" },
        { "barnaby", "angry", "chapter12_m5_a1_2" },
        { "barnaby", "thinking", "chapter12_m5_a1_3" },
        { "quillane", "thinking", "chapter12_m5_a1_4" },
    })
end

function ApplyMission5Action2()
    LookAt("bookshop_door", 0.8)
    Walk("ambrose", "book_cart", 0.8, true)
    Dialog({
        { "ambrose", "happy", "chapter12_m5_a2_1" },
        { "ambrose", "thinking", "chapter12_m5_a2_2" },
        { "brannock", "thinking", "chapter12_m5_a2_3" },
    })
end

-- Mission 6: Greave himself, his boast, Pip's half of the page, and the way to the flower market.
function ApplyMission6Action0()
    LookAt("lane_west", 1)
    Enter("greave", "lane_west", "lamp_post_front", 0.8)
    Walk("brannock", "lamp_post", 1, true)
    Dialog({
        { "greave", "default", "chapter12_m6_a0_1" },
        { "brannock", "angry", "chapter12_m6_a0_2" },
    })
end

function ApplyMission6Action1()
    Dialog({
        { "greave", "happy", "chapter12_m6_a1_1" },
        { "greave", "thinking", "chapter12_m6_a1_2" },
    })
    Leave("greave", "lane_west", 1.2)
end

function ApplyMission6Action2()
    Enter("pip", "lane_east", "lamp_post_front", 1.6)
    Dialog({
        { "pip", "happy", "chapter12_m6_a2_1" },
        { "pip", "default", "chapter12_m6_a2_2" },
        { "quillane", "happy", "chapter12_m6_a2_3" },
    })
end

function ApplyMission6Action3()
    Dialog({
        { "brannock", "thinking", "chapter12_m6_a3_1" },
        { "quillane", "thinking", "chapter12_m6_a3_2" },
        { "brannock", "default", "chapter12_m6_a3_3" },
    })
    WalkTogether({ { "brannock", "lane_west", 1.2 }, { "quillane", "lane_west_side", 1.2 }, { "pip", "lamp_post", 1 } })
    InvestigationCompleted()
end
