-- A sample chapter for the story host's tests (id chapter11): every part a chapter script provides, its data,
-- its missions, its interactive objects and the scenes the host plays. The shipped season lives in content/backend/chapters.
-- Relies on the helpers of common.lua (Line, Dialog, WalkTogether, SimpleMission).

function CreateChapter(f)
    return f:Chapter(1, 1, "chapter11_title",
        {
            f:Character("brannock", "name_brannock"),
            f:Character("mia", "name_mia"),
            f:Character("leo", "name_leo"),
        },
        {
            f:Location("cafe", { "cafe_hall", "cafe_kitchen" }),
            f:Location("market", { "market_square" }),
        },
        {
            f:KeyPointPage(1, "chapter11_kp1", {}),
            f:KeyPointPage(2, "chapter11_kp2", { 1 }),
        },
        f:Newspaper("chapter11_paper", "chapter11_paper_title", "chapter11_paper_article", "chapter11_paper_author"),
        {
            f:ReturningNotificationsKeyPoint(0, {
                f:ReturningNotification("chapter11_back_title", "chapter11_back_text1"),
                f:ReturningNotification("chapter11_back_title", "chapter11_back_text2"),
            }),
            f:ReturningNotificationsKeyPoint(1, {
                f:ReturningNotification("chapter11_back_title", "chapter11_back_text3"),
            }),
        })
end

function CreateInvestigation(f)
    return f:Investigation(1, {
        -- The first order is served by the board tutorial, so it asks for the tutorial's item.
        SimpleMission(f, 1, "chapter11_m1", {}, 1, { "optic_3" }),
        f:Mission(2, "chapter11_m2", { 1 },
            { f:SimpleAction(), f:ActionWithTimer(3600, "chapter11_m2_hurry") },
            2, { "cup_2", "shelf_5" },
            { f:Speech({ "chapter11_m2_s1", "chapter11_m2_s2" }) }),
    })
end

function CreateInteractiveEnvironment(f)
    local afterFirstMission = f:InvestigationRestrictionUnion("and", {
        f:InvestigationRestriction(1, ">="),
    })
    return f:InteractiveEnvironment({
        f:InteractiveLocation("cafe", {
            f:InteractiveObject("recipe_box", {
                { f:InteractiveAction(function() Print("the recipe box is empty") end, afterFirstMission, { "brannock" }, false) },
                { f:InteractiveAction(function() Print("Mia shrugs") end, nil, { "mia" }, true) },
            }),
        }),
    })
end

function PrepareLocation()
    ChangeLocation("cafe")
    SetActive("recipe_box", true)
    SetTo("brannock", "entrance")
    SetTo("mia", "counter")
end

function StartInvestigation()
    ShowChapterTitle("chapter11_header", "chapter11_title")
    -- Brannock walks in while the camera follows; Mia turns round when he is half-way.
    Parallel(function()
        Walk("brannock", "counter_front", 1, true)
        Sequence(function()
            Delay(1)
            SetState("mia", "front")
        end)
    end)
    Dialog({
        { "mia", "worried", "chapter11_intro1", "brannock" },
        { "brannock", "default", "chapter11_intro2", "mia" },
    })
    PlayLevel(false)
end

function InvestigationStarted()
    Print("chapter 1 resumed")
end

function ApplyMission1Action0()
    WalkTogether({ { "brannock", "kitchen_door", 1 }, { "mia", "kitchen_door_side", 2 } })
    Dialog({ { "brannock", "thinking", "chapter11_m1_a0", "mia" } })
end

function ApplyMission2Action0()
    SetupLocation(function()
        SetTo("brannock", "market_gate")
        Line("brannock", "default", "chapter11_market_arrive")
    end)
    ChangeLocation("market")
end

function ApplyMission2Action1()
    Walk("brannock", "stall", 1, true)
    Dialog({ { "leo", "default", "chapter11_m2_a1", "brannock" } })
    InvestigationCompleted()
end
