-- Each call keeps a few more megabytes in a global, until the script holds more than its memory limit.
hoard = {}

function Hoard()
    for i = 1, 4 do hoard[#hoard + 1] = string.rep("z", 1000000) .. #hoard end
end
