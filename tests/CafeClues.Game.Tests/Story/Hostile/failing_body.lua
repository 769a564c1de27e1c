-- A body that runs cleanly while the function queues it and overflows the Lua stack when its turn comes, after
-- the scene has begun to play.
runs = 0

function Deep(n)
    return Deep(n + 1) + 1 -- stops here
end

function Scene()
    Delay(0.5)
    Sequence(function()
        runs = runs + 1
        if runs == 2 then Deep(1) end
        Delay(5)
    end)
    SetInt("after", 1)
end
